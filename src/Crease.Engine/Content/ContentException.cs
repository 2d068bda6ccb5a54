namespace Crease.Engine.Content;

/// <summary>
/// A content file is present but cannot be loaded. The message names the file and the reason; the program
/// reports it as one line and stops with exit code 2, since the game cannot run on broken content.
/// </summary>
public sealed class ContentException : Exception
{
    /// <summary>Creates the exception for <paramref name="filePath"/>.</summary>
    /// <param name="filePath">The file that could not be loaded.</param>
    /// <param name="reason">Why, in a few words.</param>
    /// <param name="innerException">The failure of the loader, if any.</param>
    public ContentException(string filePath, string reason, Exception? innerException = null)
        : base($"Cannot load {filePath}: {reason}", innerException)
    {
        FilePath = filePath;
        Reason = reason;
    }

    /// <summary>The file that could not be loaded.</summary>
    public string FilePath { get; }

    /// <summary>Why it could not be loaded.</summary>
    public string Reason { get; }
}
