/*
 * Sets text's vertical place in its rectangle; UiText starts at Middle, not the zero value Top.
 */
namespace Busway.Platform.UI;

public enum UiVerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
