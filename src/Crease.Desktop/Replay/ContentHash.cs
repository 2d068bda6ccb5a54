using System.Security.Cryptography;
using System.Text;

namespace Crease.Desktop.Replay;

/// <summary>
/// The SHA-256 of the content that shapes play: every file of the content folder but pictures and sounds (the
/// cloths, obstacles, irons, templates and the configuration), by path (relative, with '/') and bytes, in ordinal
/// order of the paths. A recording keeps it, so that one made with other content is refused rather than played
/// wrong; a picture drawn anew or a sound made again changes nothing a replay does, and does not refuse it.
/// </summary>
internal static class ContentHash
{
    public static string Of(string folder)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        string[] files = [.. Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Where(ShapesPlay)];
        string[] names = [.. files.Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))];
        Array.Sort(names, files, StringComparer.Ordinal);
        Span<byte> length = stackalloc byte[8];
        for (int i = 0; i < files.Length; i++)
        {
            byte[] content = File.ReadAllBytes(files[i]);
            hash.AppendData(Encoding.UTF8.GetBytes(names[i]));
            BitConverter.TryWriteBytes(length, (long)content.Length);
            hash.AppendData(length);
            hash.AppendData(content);
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static bool ShapesPlay(string file) =>
        Path.GetExtension(file).ToLowerInvariant() is not (".png" or ".wav" or ".ogg" or ".mp3");
}
