namespace Crease.Engine.Storage;

/// <summary>
/// The data folder (or the store file in it) cannot be created, read or written. The program reports the
/// message as one line and stops with exit code 2, since it could not keep the player's progress.
/// </summary>
public sealed class DataFolderException : Exception
{
    /// <summary>Creates the exception for <paramref name="folder"/>.</summary>
    public DataFolderException(string folder, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        Folder = folder;
    }

    /// <summary>The data folder concerned.</summary>
    public string Folder { get; }
}
