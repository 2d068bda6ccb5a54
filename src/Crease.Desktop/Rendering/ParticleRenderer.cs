using System.Numerics;
using Crease.Engine.Rendering;
using Crease.Engine.Particles;
using Raylib_cs;
using EngineColor = Crease.Engine.Mathematics.Color;

namespace Crease.Desktop.Rendering;

/// <summary>
/// Draws the particle systems as camera-facing squares of the soft round sprite, alpha blended over the opaque
/// scene (depth tested, not depth written), through raylib's batch with the scene camera's matrices.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private readonly SoftSprite _sprite = new();

    private Matrix4x4 _viewProjection;
    private Vector2 _min;
    private Vector2 _max;

    /// <summary>Particles drawn during the last frame.</summary>
    public int DrawnParticles { get; private set; }

    /// <summary>
    /// Where the last frame's particles lie on the screen (0..1 from the bottom left, a pixel or so wider); min
    /// beyond max when none was drawn.
    /// </summary>
    public (Vector2 Min, Vector2 Max) ScreenBounds => (_min, _max);

    /// <summary>Sets up the camera for the pass; call <see cref="End"/> after the last draw.</summary>
    public void Begin(in Matrix4x4 view, in Matrix4x4 projection)
    {
        DrawnParticles = 0;
        _viewProjection = view * projection;
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Draws every active particle system of <paramref name="scene"/>, facing the camera.</summary>
    public void DrawSystems(RenderScene scene, Quaternion cameraRotation)
    {
        Vector3 right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        foreach (ParticleSystem system in scene.ParticleSystems)
        {
            DrawSystem(system, right, up);
        }
    }

    /// <summary>Flushes the pass and gives raylib its own matrices back.</summary>
    public void End()
    {
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => _sprite.Dispose();

    private void DrawSystem(ParticleSystem system, Vector3 right, Vector3 up)
    {
        bool local = system.SimulationSpace == ParticleSimulationSpace.Local;
        Matrix4x4 toWorld = local ? system.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        float scale = local ? MathF.Max(system.Transform.LossyScale.X, 1e-6f) : 1f;
        ReadOnlySpan<Particle> particles = system.Particles;
        Rlgl.SetTexture(_sprite.Texture.Id);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly Particle p = ref particles[i];
            Vector3 centre = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float half = p.Size * 0.5f * scale;
            if (!(half > 0f))
            {
                continue;
            }

            Quad(centre, right * half, up * half, ToColor(p.Color));
            AddToBounds(centre, right * half, up * half);
        }

        DrawnParticles += particles.Length;
    }

    // Widens the bounds by a square's corners on the screen (a corner behind the eye takes the whole screen).
    private void AddToBounds(Vector3 centre, Vector3 halfRight, Vector3 halfUp)
    {
        for (int corner = 0; corner < 4; corner++)
        {
            Vector3 p = centre + ((corner & 1) == 0 ? -halfRight : halfRight) + ((corner & 2) == 0 ? -halfUp : halfUp);
            if (!ViewProjection.ToScreenShare(p, _viewProjection, out Vector2 screen))
            {
                _min = Vector2.Zero;
                _max = Vector2.One;
                return;
            }

            _min = Vector2.Min(_min, screen - new Vector2(0.004f));
            _max = Vector2.Max(_max, screen + new Vector2(0.004f));
        }
    }

    private void Quad(Vector3 centre, Vector3 halfRight, Vector3 halfUp, Color tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vertex(centre - halfRight + halfUp, 0f, 0f);
        Vertex(centre - halfRight - halfUp, 0f, 1f);
        Vertex(centre + halfRight - halfUp, 1f, 1f);
        Vertex(centre + halfRight + halfUp, 1f, 0f);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static Color ToColor(EngineColor c) => SceneRenderer.ToColor(c);
}
