/*
 * Builds small GLB files from JSON templates and a fixed 60-byte buffer, then checks the parser's
 * verdict on each. A row in the fault table gives a name, the JSON and the expected reason, with
 * an empty reason for the one file that must load. Text placeholders let a row change a single
 * detail of the shared buffers and accessors; the test fills in whatever placeholders are left,
 * packs the result into a GLB and parses it.
 */
using System.Buffers.Binary;
using System.Text;
using Crease.Engine.Content;

namespace Crease.Engine.Tests.Content;

// Files written by hand, JSON and buffer, for what a writer of the format cannot be asked to get wrong: node trees
// with loops, accessors reaching past their data, data kept outside the file. Each is refused with its one line.
public sealed class GlbFileTests
{
    // Four positions (48 bytes, the second a NaN in the "nan" case) and six 16-bit indices (12 bytes).
    private const string Buffers = """
        "buffers":[{"byteLength":60}],
        "bufferViews":[{"buffer":0,"byteOffset":0,"byteLength":48},{"buffer":0,"byteOffset":48,"byteLength":12}],
        "accessors":[{"bufferView":0,"componentType":5126,"count":4,"type":"VEC3"},{"bufferView":1,"componentType":5123,"count":6,"type":"SCALAR"}%EXTRA%],
        "meshes":[{"name":"Quad","primitives":[{"attributes":{"POSITION":%POSITION%},"indices":%INDICES%}]}]
        """;

    /// <summary>
    /// Rows that alter the shared block expand it first, since Replace can only hit text already
    /// there. The numbers just cross a limit: five VEC3 need 60 bytes of a 48-byte view, a view at
    /// 52 with 12 bytes ends at 64 of 60, and index 3 is too large once the count is 3.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "sound", Expand("""{"scene":0,"scenes":[{"nodes":[0]}],"nodes":[{"name":"A","mesh":0}],%BUFFERS%}"""), "" },
        { "nested in itself", Expand("""{"scenes":[{"nodes":[0]}],"nodes":[{"name":"A","children":[1]},{"name":"B","children":[0]}],%BUFFERS%}"""), "node 'A' appears twice in the node tree" },
        { "two parents", Expand("""{"scenes":[{"nodes":[0,1]}],"nodes":[{"name":"A","children":[2]},{"name":"B","children":[2]},{"name":"C"}],%BUFFERS%}"""), "node 'C' appears twice in the node tree" },
        { "too deep", "%DEEP%", "nested more than 256 deep" },
        { "missing node", Expand("""{"scenes":[{"nodes":[3]}],"nodes":[{"name":"A"}],%BUFFERS%}"""), "scene's node refers to 3, and there are 1" },
        { "index beyond the vertices", Expand("""{"scenes":[{"nodes":[0]}],"nodes":[{"name":"A","mesh":0}],%BUFFERS%}""").Replace("\"count\":4", "\"count\":3", StringComparison.Ordinal), "refers to a vertex beyond its 3 vertices" },
        { "accessor past its view", Expand("""{"scenes":[{"nodes":[0]}],"nodes":[{"name":"A","mesh":0}],%BUFFERS%}""").Replace("%EXTRA%", """,{"bufferView":0,"componentType":5126,"count":5,"type":"VEC3"}""", StringComparison.Ordinal).Replace("%POSITION%", "2", StringComparison.Ordinal), "POSITION reaches past the end of its buffer view" },
        { "view past the buffer", Expand("""{"scenes":[{"nodes":[0]}],"nodes":[{"name":"A","mesh":0}],%BUFFERS%}""").Replace("\"byteOffset\":48,\"byteLength\":12", "\"byteOffset\":52,\"byteLength\":12", StringComparison.Ordinal), "indices reaches past the end of its buffer view or buffer" },
        { "sparse", Expand("""{"scenes":[{"nodes":[0]}],"nodes":[{"name":"A","mesh":0}],%BUFFERS%}""").Replace("%EXTRA%", """,{"bufferView":0,"componentType":5126,"count":4,"type":"VEC3","sparse":{}}""", StringComparison.Ordinal).Replace("%POSITION%", "2", StringComparison.Ordinal), "sparse accessor" },
        { "external buffer", Expand("""{"scenes":[{"nodes":[0]}],"nodes":[{"name":"A","mesh":0}],%BUFFERS%}""").Replace("{\"byteLength\":60}", "{\"byteLength\":60,\"uri\":\"quad.bin\"}", StringComparison.Ordinal), "outside the file" },
        { "integer positions", Expand("""{"scenes":[{"nodes":[0]}],"nodes":[{"name":"A","mesh":0}],%BUFFERS%}""").Replace("%POSITION%", "1", StringComparison.Ordinal), "not three floats per vertex" },
        { "nan", Expand("""{"scenes":[{"nodes":[0]}],"nodes":[{"name":"A","mesh":0}],%BUFFERS%}"""), "a position that is not a finite number" },
        { "bad translation", Expand("""{"scenes":[{"nodes":[0]}],"nodes":[{"name":"A","translation":[1,"x",3]}],%BUFFERS%}"""), "node 'A' translation holds \"x\", not a number" },
        { "matrix", Expand("""{"scenes":[{"nodes":[0]}],"nodes":[{"name":"A","matrix":[1,0,0,0, 0,1,0,0, 0,0,1,0, 1e39,0,0,1]}],%BUFFERS%}"""), "transform that is not a translation, rotation and scale" },
        { "no scene", Expand("""{"nodes":[{"name":"A"}],%BUFFERS%}"""), "it holds no scene" },
        { "wrong kind", Expand("""{"scenes":{"nodes":[0]},%BUFFERS%}"""), "\"scenes\" is not an array" },
    };

    private static string Expand(string json) => json.Replace("%BUFFERS%", Buffers, StringComparison.Ordinal);

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_file_is_read_or_refused_with_what_is_wrong(string fault, string json, string reason)
    {
        // This row carries only a marker, because its JSON is generated rather than written out.
        if (json == "%DEEP%")
        {
            // Node i has node i + 1 as its only child and the last has none, so 300 nodes form one
            // chain, past the limit of 256.
            IEnumerable<string> chain = Enumerable.Range(0, 300).Select(i => i < 299 ? $$"""{"children":[{{i + 1}}]}""" : "{}");
            json = """{"scenes":[{"nodes":[0]}],"nodes":[""" + string.Join(",", chain) + "],%BUFFERS%}";
        }

        // Fills in the defaults: no extra accessor, positions from accessor 0 and indices from
        // accessor 1. A row that already replaced a placeholder keeps its own value, as nothing is
        // left to match.
        json = Expand(json)
            .Replace("%EXTRA%", "", StringComparison.Ordinal)
            .Replace("%POSITION%", "0", StringComparison.Ordinal)
            .Replace("%INDICES%", "1", StringComparison.Ordinal);
        // The NaN lies in the binary buffer, so this row's JSON equals the sound one and only its
        // name selects the bad data.
        byte[] glb = Glb(json, fault == "nan");

        if (reason.Length == 0)
        {
            GltfTemplate template = GltfTemplate.Parse(glb, fault);
            // Getting the six indices back shows that the buffer was really read, not just that
            // nothing was thrown.
            Assert.Equal([0, 1, 2, 0, 2, 3], template.Meshes[0].GetTriangles(0).ToArray());
            return;
        }

        ContentException e = Assert.Throws<ContentException>(() => GltfTemplate.Parse(glb, fault + ".glb"));
        Assert.Equal(fault + ".glb", e.FilePath);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    private static byte[] Glb(string json, bool nan)
    {
        byte[] text = Encoding.UTF8.GetBytes(json);
        // Rounds up to a multiple of four, as GLB chunks require: 61 becomes 64, and 64 stays 64.
        int jsonLength = (text.Length + 3) & ~3;
        var bin = new byte[60];
        // Twelve floats make four corners of a unit square; the fourth float is the x of the
        // second vertex.
        float[] positions = [0, 0, 0, nan ? float.NaN : 0, 0, 1, 1, 0, 1, 1, 0, 0];
        for (int i = 0; i < positions.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bin.AsSpan(i * 4), positions[i]);
        }

        ushort[] indices = [0, 1, 2, 0, 2, 3];
        for (int i = 0; i < indices.Length; i++)
        {
            // The indices start at byte 48, after 12 floats of 4 bytes, which is where the second
            // buffer view points.
            BinaryPrimitives.WriteUInt16LittleEndian(bin.AsSpan(48 + (i * 2)), indices[i]);
        }

        // The total is a 12-byte file header, then an 8-byte chunk header before the JSON and
        // another before the binary data.
        var glb = new byte[12 + 8 + jsonLength + 8 + bin.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(glb, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(4), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(8), (uint)glb.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(12), (uint)jsonLength);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(16), 0x4E4F534A);
        // The spaces go in before the text is copied over them, so what remains at the end is
        // padding that JSON allows; zero bytes there would not be valid JSON.
        glb.AsSpan(20, jsonLength).Fill((byte)' ');
        text.CopyTo(glb, 20);
        // The second chunk follows the padded length, not the text length. Its 60 bytes are
        // already a multiple of four and need no padding.
        int at = 20 + jsonLength;
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(at), (uint)bin.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(at + 4), 0x004E4942);
        bin.CopyTo(glb, at + 8);
        return glb;
    }
}
