/*
 * Splits a .glb file into its JSON tree and a copy of its binary chunk, then decodes vertex
 * vectors, colours and indices from that copy on request. Open is the way in: it checks the header
 * and chunk bounds, parses the JSON and builds the instance. The three Read methods go through
 * LayoutOf, which follows accessor, buffer view and buffer in the JSON and returns a
 * bounds-checked Layout, so their loops slice the bytes without checks of their own. The static
 * helpers take the source name as a parameter, so they also work on JSON nodes without an
 * instance, and they turn wrong JSON kinds into a ContentException naming the file.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Crease.Engine.Mathematics;

namespace Crease.Engine.Content;

/// <summary>
/// A binary glTF split into its JSON and its buffer, with the accessors' data read straight from the buffer.
/// Every offset, length and count is checked against the file before it is read, and anything the engine does
/// not read (external or sparse data, other layouts) is refused with the file's name and what is wrong.
/// </summary>
internal sealed class GlbFile
{
    /// <summary>
    /// These tags are compared with little-endian reads, so their characters stand in reverse: the
    /// low byte 0x67 is 'g', the file's first byte, and the high byte 0x46 is 'F', its fourth.
    /// </summary>
    private const uint GlbMagic = 0x46546C67; // "glTF"
    private const uint JsonChunk = 0x4E4F534A; // "JSON"
    private const uint BinChunk = 0x004E4942; // "BIN\0"

    /// <summary>
    /// Codes found in an accessor's "componentType". LayoutOf knows the byte size of two more,
    /// which the Read methods then turn down.
    /// </summary>
    private const int UnsignedByte = 5121;
    private const int UnsignedShort = 5123;
    private const int UnsignedInt = 5125;
    private const int Float = 5126;

    /// <summary>
    /// Shared by all instances and handed out by Array for a missing name. JsonArray is mutable, so
    /// callers must only read what Array returns.
    /// </summary>
    private static readonly JsonArray _none = [];

    /// <summary>
    /// The binary chunk without its 8-byte chunk header, so offsets from the JSON index it
    /// directly; empty when the file has no such chunk.
    /// </summary>
    private readonly byte[] _bin;
    private readonly string _source;

    private GlbFile(JsonObject root, byte[] bin, string source)
    {
        Root = root;
        _bin = bin;
        _source = source;
    }

    /// <summary>The file's JSON.</summary>
    public JsonObject Root { get; }

    /// <summary>Splits <paramref name="bytes"/>; throws a <see cref="ContentException"/> or a <see cref="JsonException"/> for a file that is not a glTF binary.</summary>
    public static GlbFile Open(ReadOnlySpan<byte> bytes, string source)
    {
        // The header is 12 bytes: magic at 0, version at 4, total length at 8. The length test
        // comes first so that the fixed-offset reads below cannot run off the span.
        if (bytes.Length < 12 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != GlbMagic)
        {
            throw new ContentException(source, "not a glTF binary (.glb) file");
        }

        uint announced = BinaryPrimitives.ReadUInt32LittleEndian(bytes[8..]);
        // Tested before the version, so a file cut short is reported as truncated whatever its
        // version. It also proves that the announced length fits an int for the cast below.
        if (announced > (uint)bytes.Length)
        {
            throw new ContentException(source, $"truncated: the header announces {announced} bytes, the file has {bytes.Length}");
        }

        uint version = BinaryPrimitives.ReadUInt32LittleEndian(bytes[4..]);
        if (version != 2)
        {
            throw new ContentException(source, $"not a valid glTF binary: version {version}, expected 2");
        }

        // Bytes after the announced length are ignored, and every later bound is measured against
        // this slice rather than the input.
        ReadOnlySpan<byte> file = bytes[..(int)announced];
        // 20 is the 12-byte header plus the first chunk's own header, its length at 12 and its
        // type at 16. An announced length below 20 is also caught here, which keeps the
        // subtraction below from going negative.
        if (file.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(file[16..]) != JsonChunk)
        {
            throw new ContentException(source, "not a valid glTF binary: its first chunk is not JSON");
        }

        uint jsonLength = BinaryPrimitives.ReadUInt32LittleEndian(file[12..]);
        if (jsonLength > (uint)(file.Length - 20))
        {
            throw new ContentException(source, $"not a valid glTF binary: its JSON chunk of {jsonLength} bytes runs past the file's end");
        }

        ReadOnlySpan<byte> json = file.Slice(20, (int)jsonLength);
        // The parser may leave bad bytes inside strings unnoticed until a string is read, where
        // they would surface as a different exception far from here. Checking first gives one
        // clear error.
        if (!Utf8.IsValid(json))
        {
            throw new ContentException(source, "not a valid glTF binary: its JSON chunk is not UTF-8 text");
        }

        byte[] bin = [];
        // Start of the second chunk's header. With 100 bytes of JSON it is 120: the length is read
        // at 120, the type at 124, and the data begins at 128.
        int next = 20 + (int)jsonLength;
        // The buffer chunk is optional and is looked for only directly after the JSON. If it is
        // absent or has another type, the buffer stays empty, and an accessor fails later in
        // LayoutOf if its buffer announces any bytes.
        if (file.Length - next >= 8 && BinaryPrimitives.ReadUInt32LittleEndian(file[(next + 4)..]) == BinChunk)
        {
            uint binLength = BinaryPrimitives.ReadUInt32LittleEndian(file[next..]);
            if (binLength > (uint)(file.Length - next - 8))
            {
                throw new ContentException(source, $"not a valid glTF binary: its buffer chunk of {binLength} bytes runs past the file's end");
            }

            // Copied because a span cannot be kept in a field of a class; the caller's bytes are
            // not needed once Open returns.
            bin = file.Slice(next + 8, (int)binLength).ToArray();
        }

        // The JSON text "null" parses to a null node and so ends in this error too. Malformed JSON
        // leaves as the parser's JsonException, not wrapped here.
        JsonObject root = JsonNode.Parse(json) as JsonObject
            ?? throw new ContentException(source, "not a valid glTF binary: its JSON is not an object");
        return new GlbFile(root, bin, source);
    }

    /// <summary>The top-level array <paramref name="name"/>, empty when the file has none.</summary>
    public JsonArray Array(string name) => Root[name] switch
    {
        null => _none,
        JsonArray array => array,
        _ => throw new ContentException(_source, $"not a valid glTF binary: \"{name}\" is not an array"),
    };

    /// <summary>The element count of accessor <paramref name="accessor"/>.</summary>
    public int Count(int accessor, string what) => Integer(Accessor(accessor, what)["count"], what + " count", _source);

    /// <summary>Accessor <paramref name="accessor"/> as three floats per element.</summary>
    public Vector3[] ReadVector3(int accessor, string what)
    {
        Layout layout = LayoutOf(accessor, what);
        if (layout.ComponentType != Float || layout.Components != 3)
        {
            throw new ContentException(_source, $"{what} is not three floats per vertex");
        }

        var result = new Vector3[layout.Count];
        ReadOnlySpan<byte> data = _bin.AsSpan(layout.Offset);
        // A stride of 12 means the vectors lie back to back, so they are copied in one go. The
        // slice to Count * 12 matters: the span runs on to the end of the buffer, and CopyTo
        // throws when the source is longer than the result.
        if (layout.Stride == 12)
        {
            MemoryMarshal.Cast<byte, Vector3>(data[..(layout.Count * 12)]).CopyTo(result);
            return result;
        }

        for (int i = 0; i < result.Length; i++)
        {
            // Interleaved data: element i starts i strides in. The slice is left open-ended
            // because the last element need not be followed by a full stride.
            result[i] = MemoryMarshal.Read<Vector3>(data[(i * layout.Stride)..]);
        }

        return result;
    }

    /// <summary>Accessor <paramref name="accessor"/> as colours: three or four floats, or normalised unsigned bytes or shorts; alpha 1 where there are three.</summary>
    public Color[] ReadColors(int accessor, string what)
    {
        Layout layout = LayoutOf(accessor, what);
        bool floats = layout.ComponentType == Float;
        // The "or" belongs to the type pattern, so Normalized is required for bytes and shorts
        // alike. Floats are taken whatever the flag says.
        bool integers = layout.Normalized && layout.ComponentType is UnsignedByte or UnsignedShort;
        if (!(floats || integers) || layout.Components is not (3 or 4))
        {
            throw new ContentException(_source, $"{what} is not three or four floats (or normalised unsigned bytes or shorts) per vertex");
        }

        var result = new Color[layout.Count];
        ReadOnlySpan<byte> data = _bin.AsSpan(layout.Offset);
        Span<float> c = stackalloc float[4];
        for (int i = 0; i < result.Length; i++)
        {
            ReadOnlySpan<byte> element = data[(i * layout.Stride)..];
            // With three components the loop below leaves this slot alone and alpha stays 1; with
            // four it is overwritten.
            c[3] = 1f;
            for (int k = 0; k < layout.Components; k++)
            {
                // Integers are scaled so that their largest value becomes 1: a byte of 51 gives
                // 0.2, a short of 65535 gives 1. Floats pass through unclamped. The default arm
                // can only be UnsignedShort, given the test above.
                c[k] = layout.ComponentType switch
                {
                    Float => BinaryPrimitives.ReadSingleLittleEndian(element[(k * 4)..]),
                    UnsignedByte => element[k] / 255f,
                    _ => BinaryPrimitives.ReadUInt16LittleEndian(element[(k * 2)..]) / 65535f,
                };
            }

            result[i] = new Color(c[0], c[1], c[2], c[3]);
        }

        return result;
    }

    /// <summary>Accessor <paramref name="accessor"/> as vertex indices (unsigned bytes, shorts or ints); one past int's range reads as negative.</summary>
    public int[] ReadIndices(int accessor, string what)
    {
        Layout layout = LayoutOf(accessor, what);
        if (layout.Components != 1 || layout.Normalized || layout.ComponentType is not (UnsignedByte or UnsignedShort or UnsignedInt))
        {
            throw new ContentException(_source, $"{what} are not unsigned bytes, shorts or ints");
        }

        var result = new int[layout.Count];
        ReadOnlySpan<byte> data = _bin.AsSpan(layout.Offset);
        for (int i = 0; i < result.Length; i++)
        {
            ReadOnlySpan<byte> element = data[(i * layout.Stride)..];
            // Bytes and shorts widen without loss. An unsigned int of 4294967295 becomes -1, so a
            // caller checking indices against a vertex count must also test for values below zero.
            result[i] = layout.ComponentType switch
            {
                UnsignedByte => element[0],
                UnsignedShort => BinaryPrimitives.ReadUInt16LittleEndian(element),
                _ => (int)BinaryPrimitives.ReadUInt32LittleEndian(element),
            };
        }

        return result;
    }

    /// <summary>The object <paramref name="node"/>, or the file's error naming <paramref name="what"/>.</summary>
    public static JsonObject Object(JsonNode? node, string what, string source) =>
        node as JsonObject ?? throw new ContentException(source, $"not a valid glTF binary: {what} is not an object");

    /// <summary>The object's "name", or null when it has none (or an empty one).</summary>
    public static string? Name(JsonObject obj) =>
        obj["name"] is { } name && name.GetValueKind() == JsonValueKind.String && name.GetValue<string>() is { Length: > 0 } text ? text : null;

    /// <summary>A whole number of at least 0 from <paramref name="node"/>.</summary>
    public static int Integer(JsonNode? node, string what, string source)
    {
        // TryGetValue refuses fractions and numbers outside int's range, so 2.5 and 3000000000
        // both end in the error below, as do a missing node and a negative number.
        if (node is not null && node.GetValueKind() == JsonValueKind.Number && node.AsValue().TryGetValue(out int value) && value >= 0)
        {
            return value;
        }

        throw new ContentException(source, $"not a valid glTF binary: {what} is not a whole number of at least 0: {node?.ToJsonString() ?? "null"}");
    }

    /// <summary>An index below <paramref name="count"/> from <paramref name="node"/>.</summary>
    public static int Index(JsonNode node, int count, string what, string source)
    {
        int index = Integer(node, what, source);
        // With a count of 0 no index passes, so a reference into a missing array is refused here.
        return index < count ? index : throw new ContentException(source, $"not a valid glTF binary: {what} refers to {index}, and there are {count}");
    }

    /// <summary>The indices below <paramref name="count"/> listed by <paramref name="node"/>, none when it is null.</summary>
    public static IEnumerable<int> Indices(JsonNode? node, int count, string what, string source)
    {
        if (node is null)
        {
            return [];
        }

        if (node is not JsonArray array)
        {
            throw new ContentException(source, $"not a valid glTF binary: {what} list is not an array");
        }

        // Filled completely before returning, so a bad entry throws at the call and not later
        // during enumeration. Order and duplicates are kept.
        var result = new int[array.Count];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = Index(array[i] ?? throw new ContentException(source, $"not a valid glTF binary: {what} is null"), count, what, source);
        }

        return result;
    }

    /// <summary>Exactly <paramref name="length"/> numbers from the array <paramref name="node"/>, as floats.</summary>
    public static float[] Floats(JsonNode node, int length, string what, string source)
    {
        // The length must match exactly: four numbers where three are asked for are refused, not
        // cut.
        if (node is JsonArray array && array.Count == length)
        {
            var result = new float[length];
            for (int i = 0; i < length; i++)
            {
                JsonNode? item = array[i];
                if (item is null || item.GetValueKind() != JsonValueKind.Number || !item.AsValue().TryGetValue(out result[i]))
                {
                    throw new ContentException(source, $"not a valid glTF binary: {what} holds {item?.ToJsonString() ?? "null"}, not a number");
                }
            }

            return result;
        }

        throw new ContentException(source, $"not a valid glTF binary: {what} is not {length} numbers: {node.ToJsonString()}");
    }

    /// <summary>
    /// The index is not range-checked here; it must already lie within "accessors", as a value
    /// obtained through Index with that array's count does.
    /// </summary>
    private JsonObject Accessor(int accessor, string what) => Object(Array("accessors")[accessor], what + " accessor", _source);

    // Where the accessor's elements are in the buffer, checked to lie within its view and the view within the buffer.
    private Layout LayoutOf(int accessor, string what)
    {
        JsonObject a = Accessor(accessor, what);
        if (a["sparse"] is not null)
        {
            throw new ContentException(_source, $"{what} is a sparse accessor, which is not supported");
        }

        int count = Integer(a["count"], what + " count", _source);
        int componentType = Integer(a["componentType"], what + " component type", _source);
        string type = a["type"] is { } t && t.GetValueKind() == JsonValueKind.String ? t.GetValue<string>() : "";
        int components = type switch
        {
            "SCALAR" => 1,
            "VEC2" => 2,
            "VEC3" => 3,
            "VEC4" => 4,
            _ => throw new ContentException(_source, $"{what} has the type {a["type"]?.ToJsonString() ?? "null"}; expected SCALAR or VEC2 to VEC4"),
        };
        // Sizes are also given for types that the Read methods do not accept; those get past this
        // point and are refused by the method that asked, in its own words.
        int size = componentType switch
        {
            UnsignedByte or 5120 => 1,
            UnsignedShort or 5122 => 2,
            UnsignedInt or Float => 4,
            _ => throw new ContentException(_source, $"{what} has the component type {componentType}"),
        };
        bool normalized = a["normalized"] is { } n && n.GetValueKind() == JsonValueKind.True;
        long accessorOffset = a["byteOffset"] is { } ao ? Integer(ao, what + " byte offset", _source) : 0;
        JsonArray views = Array("bufferViews");
        int viewIndex = a["bufferView"] is { } v
            ? Index(v, views.Count, what + " buffer view", _source)
            : throw new ContentException(_source, $"{what} has no buffer view");
        JsonObject view = Object(views[viewIndex], "buffer view " + viewIndex, _source);
        JsonArray buffers = Array("buffers");
        int bufferIndex = view["buffer"] is { } b
            ? Index(b, buffers.Count, $"buffer view {viewIndex} buffer", _source)
            : throw new ContentException(_source, $"not a valid glTF binary: buffer view {viewIndex} names no buffer");
        JsonObject buffer = Object(buffers[bufferIndex], "buffer " + bufferIndex, _source);
        // Only buffer 0 without a "uri" is stored in the file's binary chunk, which is what _bin
        // holds.
        if (bufferIndex != 0 || buffer["uri"] is not null)
        {
            throw new ContentException(_source, $"{what} is in buffer {bufferIndex}, outside the file; only the file's own buffer is read");
        }

        long bufferLength = Integer(buffer["byteLength"], "buffer 0 byte length", _source);
        // The chunk may be longer than the announced length, for instance through padding. The
        // announced length is the limit the view is held to below.
        if (bufferLength > _bin.Length)
        {
            throw new ContentException(_source, $"not a valid glTF binary: its buffer announces {bufferLength} bytes, the file holds {_bin.Length}");
        }

        long viewOffset = view["byteOffset"] is { } vo ? Integer(vo, $"buffer view {viewIndex} byte offset", _source) : 0;
        long viewLength = Integer(view["byteLength"], $"buffer view {viewIndex} byte length", _source);
        long element = (long)components * size;
        // Without a stride the elements are packed. An explicit 0 is below the element size and is
        // refused by the next test.
        long stride = view["byteStride"] is { } s ? Integer(s, $"buffer view {viewIndex} byte stride", _source) : element;
        if (stride < element)
        {
            throw new ContentException(_source, $"not a valid glTF binary: buffer view {viewIndex} has a stride of {stride} bytes, less than {what}'s {element}-byte elements");
        }

        // The last element needs its own bytes but no full stride: three 12-byte elements at
        // offset 4 with stride 16 end at 4 + 32 + 12 = 48. With no elements the offset alone must
        // still lie within the view, so that slicing the buffer there works. The operands are
        // longs, so large counts cannot overflow.
        long end = count == 0 ? accessorOffset : accessorOffset + (stride * (count - 1)) + element;
        if (viewOffset + viewLength > bufferLength || end > viewLength)
        {
            throw new ContentException(_source, $"{what} reaches past the end of its buffer view or buffer");
        }

        // The casts cannot lose anything: the checks above keep the offset within the buffer
        // array's length, and the stride came from an int or is at most 16.
        return new Layout((int)(viewOffset + accessorOffset), count, (int)stride, componentType, components, normalized);
    }

    /// <summary>
    /// Offset counts from the start of _bin, with the view's offset already added; Stride is the
    /// distance in bytes between element starts and is at least one element's size.
    /// </summary>
    private readonly record struct Layout(int Offset, int Count, int Stride, int ComponentType, int Components, bool Normalized);
}
