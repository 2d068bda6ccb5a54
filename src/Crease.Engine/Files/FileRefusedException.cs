namespace Crease.Engine.Files;

/// <summary>
/// A file was not read because it is not a regular file or is larger than a file of its kind can be. The
/// message says which, without the path: the caller names the file in its own line.
/// </summary>
public sealed class FileRefusedException : IOException
{
    /// <summary>Creates the exception with the reason in a few words.</summary>
    public FileRefusedException(string reason)
        : base(reason)
    {
    }
}
