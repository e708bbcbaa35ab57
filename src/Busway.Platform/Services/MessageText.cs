namespace Busway.Platform.Services;

/// <summary>How a message repeats a value it was given (a switch, a path, a level name).</summary>
public static class MessageText
{
    /// <summary>The most characters of a value a message repeats.</summary>
    public const int MaxShown = 60;

    /// <summary>
    /// <paramref name="value"/> as a message may repeat it: on one line (control characters become '?') and at most
    /// <see cref="MaxShown"/> characters, the rest cut off with "…".
    /// </summary>
    public static string Shown(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var cut = value.Length > MaxShown ? value[..(MaxShown - 1)] + "…" : value;
        return string.Create(cut.Length, cut, static (span, text) =>
        {
            for (var i = 0; i < text.Length; i++) span[i] = char.IsControl(text[i]) ? '?' : text[i];
        });
    }
}
