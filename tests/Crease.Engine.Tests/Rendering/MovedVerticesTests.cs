using System.Numerics;
using System.Runtime.InteropServices;
using Crease.Engine.Mathematics;
using Crease.Engine.Rendering;

namespace Crease.Engine.Tests.Rendering;

// MarkVerticesMoved keeps face normals between calls; fed the same edits, it must give what marking the positions
// and recomputing around the moved vertices gives, to the last bit, however the other changes come.
public class MovedVerticesTests
{
    [Fact]
    public void Moving_vertices_updates_the_same_normals_and_ranges_as_marking_and_recomputing_around_them()
    {
        Mesh kept = MeshTests.Grid(24, out _);
        var random = new RandomSource(3);
        for (int i = 0; i < kept.VertexCount; i++)
        {
            kept.Vertices[i].Y = random.Range(0f, 0.5f);
        }

        kept.RecalculateNormals();
        Mesh plain = kept.Clone();
        kept.PrepareVertexMoves();
        int n = kept.VertexCount;
        var moved = new List<int>();
        for (int step = 0; step < 120; step++)
        {
            // Now and then something else moves vertices and only marks them (as a reset of the heights does),
            // or the mesh is copied, before the next move.
            if (step % 17 == 5)
            {
                int start = random.Range(0, n - 40);
                foreach (Mesh mesh in new[] { kept, plain })
                {
                    for (int i = start; i < start + 40; i++)
                    {
                        mesh.Vertices[i].Y = 0.2f + (0.001f * i);
                    }

                    mesh.MarkPositionsChanged(start, 40);
                }
            }

            if (step == 56)
            {
                kept = kept.Clone();
                plain = plain.Clone();
            }

            // A patch sinking, some of it to 0, in ascending order as pressing hands it over; at step 30 a
            // single vertex in the middle of still ground, whose neighbours' normals must follow it.
            moved.Clear();
            int centre = step == 30 ? (12 * 25) + 12 : random.Range(0, n);
            for (int i = 0; i < n; i++)
            {
                int dx = (i % 25) - (centre % 25), dz = (i / 25) - (centre / 25);
                if (step == 30 ? i == centre : (dx * dx) + (dz * dz) <= 6 && random.Range(0f, 1f) < 0.7f)
                {
                    moved.Add(i);
                }
            }

            foreach (int i in moved)
            {
                float y = kept.Vertices[i].Y;
                float h = y < 0.05f ? 0f : y * 0.8f;
                kept.Vertices[i].Y = h;
                plain.Vertices[i].Y = h;
            }

            foreach (MeshBuffer buffer in Enum.GetValues<MeshBuffer>())
            {
                kept.TakeDirtyRange(buffer);
                plain.TakeDirtyRange(buffer);
            }

            int version = kept.PositionsVersion;
            Vector3 neighbour = kept.Normals[centre + 1];
            int[] span = [.. moved];
            kept.MarkVerticesMoved(span);
            if (span.Length > 0)
            {
                plain.MarkPositionsChanged(span.Min(), span.Max() - span.Min() + 1);
                plain.RecalculateNormals(span);
            }

            string at = $"step {step}";
            Assert.True(MemoryMarshal.AsBytes(plain.Normals.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(kept.Normals.AsSpan())), "normals differ at " + at);
            Assert.Equal(plain.TakeDirtyRange(MeshBuffer.Positions), kept.TakeDirtyRange(MeshBuffer.Positions));
            Assert.Equal(plain.TakeDirtyRange(MeshBuffer.Normals), kept.TakeDirtyRange(MeshBuffer.Normals));
            Assert.Equal(version + (span.Length > 0 ? 1 : 0), kept.PositionsVersion);
            if (step == 30)
            {
                Assert.NotEqual(neighbour, kept.Normals[centre + 1]);
            }
        }
    }

    [Fact]
    public void Moving_vertices_allocates_nothing_once_prepared_and_refuses_misuse()
    {
        Mesh mesh = MeshTests.Grid(40, out _);
        mesh.PrepareVertexMoves();
        int[] moved = [100, 101, 102, 141, 142, 143, 500, 900];
        mesh.MarkVerticesMoved(moved);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 50; frame++)
        {
            mesh.Vertices[moved[frame % moved.Length]].Y -= 0.001f;
            mesh.MarkVerticesMoved(moved);
            mesh.TakeDirtyRange(MeshBuffer.Normals);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.MarkVerticesMoved([1, mesh.VertexCount]));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.MarkVerticesMoved([-1]));
        mesh.MakeReadOnly();
        Assert.Throws<InvalidOperationException>(() => mesh.MarkVerticesMoved([1]));
    }

    // Vertices on other than six faces (a fan's hub on twelve, its rim on two to four, strips of five and seven)
    // take the sum's other path; moved in random handfuls, they must agree with recomputing around them.
    [Fact]
    public void Vertices_on_any_number_of_faces_update_the_same_normals_as_recomputing_around_them()
    {
        var vertices = new List<Vector3> { new(0f, 0.3f, 0f) };
        var triangles = new List<int>();
        var random = new RandomSource(5);
        for (int i = 0; i < 12; i++)
        {
            float angle = i * MathF.Tau / 12f;
            vertices.Add(new Vector3(MathF.Cos(angle), random.Range(0f, 0.4f), MathF.Sin(angle)));
            triangles.AddRange([0, 1 + ((i + 1) % 12), 1 + i]);
        }

        // A strip beside the fan whose diagonals alternate, so that its vertices have five or seven faces.
        int first = vertices.Count;
        for (int i = 0; i < 18; i++)
        {
            vertices.Add(new Vector3(2f + (0.3f * (i / 2)), random.Range(0f, 0.4f), i % 2));
        }

        for (int i = 0; i + 3 < 18; i += 2)
        {
            int a = first + i, b = a + 1, c = a + 2, d = a + 3;
            triangles.AddRange(i % 4 == 0 ? [a, b, c, c, b, d] : [a, b, d, a, d, c]);
        }

        var kept = new Mesh("fan");
        kept.SetVertices([.. vertices]);
        kept.SubMeshCount = 2;
        kept.SetTriangles(0, triangles.Take(36).ToArray());
        kept.SetTriangles(1, triangles.Skip(36).ToArray());
        kept.RecalculateNormals();
        Mesh plain = kept.Clone();
        kept.PrepareVertexMoves();
        for (int step = 0; step < 60; step++)
        {
            int[] moved = Enumerable.Range(0, kept.VertexCount).Where(_ => random.Range(0f, 1f) < 0.3f).ToArray();
            foreach (int i in moved)
            {
                float y = kept.Vertices[i].Y * 0.8f;
                kept.Vertices[i].Y = y;
                plain.Vertices[i].Y = y;
            }

            kept.MarkVerticesMoved(moved);
            if (moved.Length > 0)
            {
                plain.MarkPositionsChanged(moved.Min(), moved.Max() - moved.Min() + 1);
                plain.RecalculateNormals(moved);
            }

            Assert.True(MemoryMarshal.AsBytes(plain.Normals.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(kept.Normals.AsSpan())), $"normals differ at step {step}");
            Assert.Equal(plain.TakeDirtyRange(MeshBuffer.Normals), kept.TakeDirtyRange(MeshBuffer.Normals));
        }
    }

    // The normals are summed face normals over the square root of Vector3.LengthSquared, to the bit, at lengths of
    // every size (the sum is spelt out as (x² + y²) + z², the dot product's order, without its instruction).
    [Fact]
    public void Normals_are_the_face_sums_over_their_length_to_the_bit()
    {
        var random = new RandomSource(13);
        var mesh = new Mesh("soup");
        Vector3[] points = new Vector3[300];
        for (int i = 0; i < points.Length; i++)
        {
            float scale = MathF.Pow(10f, random.Range(-12f, 12f));
            points[i] = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)) * scale;
        }

        mesh.SetVertices(points);
        mesh.SubMeshCount = 1;
        mesh.SetTriangles(0, Enumerable.Range(0, 297).ToArray());
        mesh.RecalculateNormals();
        for (int t = 0; t < 99; t++)
        {
            Vector3 a = points[3 * t], face = Vector3.Cross(points[(3 * t) + 1] - a, points[(3 * t) + 2] - a);
            float lengthSquared = face.LengthSquared();
            Vector3 expected = lengthSquared > 1e-30f ? face / MathF.Sqrt(lengthSquared) : Vector3.UnitY;
            Assert.True(MemoryMarshal.AsBytes([expected]).SequenceEqual(MemoryMarshal.AsBytes([mesh.Normals[3 * t]])), $"triangle {t}");
        }
    }
}
