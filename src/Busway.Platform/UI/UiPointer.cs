using System.Numerics;

namespace Busway.Platform.UI;

/// <summary>The pointer as a control sees it during a press: window pixels, and whether it is over the control now.</summary>
internal readonly record struct UiPointer(Vector2 Position, Vector2 PressPosition, bool IsOver);
