using System.Numerics;
using Crease.Engine;
using Crease.Engine.Rendering;
using Quazel;

namespace Crease.Game.Tests.EndToEnd;

// A player's finger on the headless game: it goes down mid-screen to lower the iron and drags it where the test
// says, the way a person steers it, watching where the iron is and how far the finger has already sent it.
internal sealed class Hand(HeadlessHost host)
{
    // How far ahead the finger keeps sending the iron (its speed grows with that), and how near a point counts as reached.
    private const float Lead = 0.15f;
    private const float Near = 0.03f;

    // Lanes of a sweep, and how far inside the cloth's edges they run.
    private const float LaneSpacing = 0.14f;
    private const float Inset = 0.05f;

    private Player Player => host.World.Player;

    public Vector2 Iron => new(Player.Transform.Position.X, Player.Transform.Position.Z);

    public bool IsDown => host.Pointer.LatestPressed;

    // Presses mid-screen and waits for the iron to land.
    public void Down()
    {
        var screen = new Vector2(Crease.Engine.UI.Screen.Of(host.Scene).Width, Crease.Engine.UI.Screen.Of(host.Scene).Height);
        host.Press(screen * 0.5f);
        Assert.True(host.RunUntil(() => Player.Transform.Position.Y == 0f && Player.IsDown(), 60), "the iron did not land");
    }

    public void Up()
    {
        host.Release();
        host.Step();
    }

    /// <summary>Frames stepped by this hand so far.</summary>
    public int Frames { get; private set; }

    // Drags the iron to target until it is near or done() holds; false when maxFrames ran out first.
    public bool To(Vector2 target, int maxFrames, Func<bool>? done = null, Action? everyFrame = null)
    {
        target = new Vector2(Math.Clamp(target.X, -Player.LIMIT_H, Player.LIMIT_H), Math.Clamp(target.Y, -Player.LIMIT_V, Player.LIMIT_V));
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (done is not null ? done() : Vector2.Distance(Iron, target) < Near)
            {
                return true;
            }

            Drag(Limit((target - Iron) * 2f, Lead));
            host.Step();
            Frames++;
            everyFrame?.Invoke();
        }

        return false;
    }

    // Sweeps the iron over the cloth in lanes along z, one after the other.
    public bool Sweep(Map map, int maxFrames, Action? everyFrame = null)
    {
        Bounds bounds = map.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
        Vector3 min = map.Transform.TransformPoint(bounds.Min), max = map.Transform.TransformPoint(bounds.Max);
        float x0 = min.X + Inset, x1 = max.X - Inset;
        int lanes = (int)MathF.Ceiling((x1 - x0) / LaneSpacing) + 1;
        int end = Frames + maxFrames;
        for (int lane = 0; lane < lanes; lane++)
        {
            float x = x0 + ((x1 - x0) * lane / (lanes - 1));
            float near = min.Z + Inset, far = max.Z - Inset;
            if (!To(new Vector2(x, lane % 2 == 0 ? near : far), end - Frames, null, everyFrame)
                || !To(new Vector2(x, lane % 2 == 0 ? far : near), end - Frames, null, everyFrame))
            {
                return false;
            }
        }

        return true;
    }

    // Irons the spots still standing and gathers the visible diamonds (and the key, when asked), nearest first,
    // until done() holds; false when maxFrames ran out first.
    public bool Finish(Map map, Func<bool> done, int maxFrames, bool key = true, Action? everyFrame = null)
    {
        Mesh mesh = map.GetComponent<MeshFilter>()!.SharedMesh!;
        int end = Frames + maxFrames;
        while (!done())
        {
            if (Frames >= end)
            {
                return false;
            }

            if (NearestPickup(map, key) is { } pickup)
            {
                Vector3 at = pickup.Transform.Position;
                To(new Vector2(at.X, at.Z), end - Frames, () => pickup.SceneObject.IsDestroyPending || pickup.SceneObject.IsDestroyed, everyFrame);
                continue;
            }

            int standing = NearestStanding(map, mesh);
            if (standing < 0)
            {
                host.Step();
                Frames++;
                everyFrame?.Invoke();
                continue;
            }

            Vector3 w = map.Transform.TransformPoint(mesh.Vertices[standing]);
            To(new Vector2(w.X, w.Z), end - Frames, () => mesh.Vertices[standing].Y <= 0f, everyFrame);
        }

        return true;
    }

    private Component? NearestPickup(Map map, bool key)
    {
        Component? best = null;
        float bestDistance = float.MaxValue;
        foreach (Diamond diamond in map.GetDiamonds())
        {
            Consider(diamond, diamond.rend is { Enabled: true } && !diamond.SceneObject.IsDestroyPending);
        }

        if (key && map.GetComponentInChildren<Key>() is { } k)
        {
            Consider(k, !k.SceneObject.IsDestroyPending);
        }

        return best;

        void Consider(Component c, bool wanted)
        {
            Vector3 at = c.Transform.Position;
            float d = Vector2.Distance(new Vector2(at.X, at.Z), Iron);
            if (wanted && d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }
    }

    private int NearestStanding(Map map, Mesh mesh)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            if (mesh.Vertices[i].Y > 0f)
            {
                Vector3 w = map.Transform.TransformPoint(mesh.Vertices[i]);
                float d = Vector2.Distance(new Vector2(w.X, w.Z), Iron);
                if (d < bestDistance)
                {
                    best = i;
                    bestDistance = d;
                }
            }
        }

        return best;
    }

    // The drag that leaves the iron with `wanted` still to go (on the table), turned into finger pixels.
    private void Drag(Vector2 wanted)
    {
        Vector3 pending = Player.MoveDelta;
        Vector2 move = wanted - new Vector2(pending.X, pending.Z);
        float unitsPerPixel = 2688f / Crease.Engine.UI.Screen.Of(host.Scene).Height * 0.00175f;
        float yaw = host.World.Cam.cam.Transform.EulerAngles.Y * (MathF.PI / 180f);
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        var screen = new Vector2((move.X * cos) - (move.Y * sin), (move.X * sin) + (move.Y * cos)) / unitsPerPixel;
        host.Pointer.MoveBy(screen.X, -screen.Y);
    }

    private static Vector2 Limit(Vector2 v, float length)
    {
        float l = v.Length();
        return l > length ? v * (length / l) : v;
    }
}
