namespace Busway.Game.Content;

/// <summary>A level file that cannot be used; the message names the file, the level when known, and the field.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string message, string fileName, string? levelName, string? field)
        : base(message)
    {
        FileName = fileName;
        LevelName = levelName;
        Field = field;
    }

    public string FileName { get; }

    public string? LevelName { get; }

    public string? Field { get; }
}
