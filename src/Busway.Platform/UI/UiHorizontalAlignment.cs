/*
 * Offers three horizontal alignments; an unset field defaults to Left, value 0.
 */
namespace Busway.Platform.UI;

public enum UiHorizontalAlignment
{
    Left,
    Centre,
    Right,
}
