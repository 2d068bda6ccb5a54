/*
 * Compares each file's new bytes with those on disk to tally it as written or unchanged, and
 * alters the disk only when write is set.
 */
namespace Crease.ContentBuilder;

/// <summary>Writes generated files under assets/Resources, leaving files whose bytes did not change untouched.</summary>
internal sealed class Output(string resources, bool write)
{
    public int Written { get; private set; }

    public int Unchanged { get; private set; }

    public void Put(string relativePath, byte[] bytes)
    {
        string path = Path.Combine(resources, relativePath.Replace('/', Path.DirectorySeparatorChar));
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            Unchanged++;
            return;
        }

        if (write)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }

        // Reached with write false too, so Written then counts the missing or differing files that
        // a real run would write.
        Written++;
    }
}
