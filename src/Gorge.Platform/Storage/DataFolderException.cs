namespace Gorge.Platform.Storage;

/// <summary>The data folder could not be found or created; the message says which and why.</summary>
public sealed class DataFolderException : IOException
{
    public DataFolderException(string message)
        : base(message)
    {
    }

    public DataFolderException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
