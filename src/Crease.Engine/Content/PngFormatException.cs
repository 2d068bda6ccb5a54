namespace Crease.Engine.Content;

/// <summary>
/// A PNG file is damaged or uses a form the decoder does not read. The message says what is wrong in a few
/// words ("CRC mismatch in chunk IDAT", "image data is short"), so a broken asset is found at once.
/// </summary>
public sealed class PngFormatException : Exception
{
    /// <summary>Creates the exception with its reason.</summary>
    public PngFormatException(string message, Exception? innerException = null)
        : base(message, innerException)
    {
    }
}
