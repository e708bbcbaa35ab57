namespace Busway.Platform.Hosting;

/// <summary>The data folder cannot be made or reached: which folder, and the system's reason, kept whole.</summary>
public sealed class DataFolderException : IOException
{
    public DataFolderException(string path, string reason, Exception? inner = null)
        : base($"The data folder {path} cannot be created: {reason}", inner)
    {
        Path = path;
        Reason = reason;
    }

    /// <summary>The folder's full path (or the default's, as far as it could be worked out).</summary>
    public string Path { get; }

    /// <summary>Why, on one line.</summary>
    public string Reason { get; }
}
