using System.Numerics;
using System.Text.Json;
using Crease.Engine;
using Crease.Engine.Diagnostics;
using Crease.Engine.Mathematics;
using Crease.Engine.Particles;

namespace Quazel;

/// <summary>
/// The effects that content files name in a node's "component" extras (<c>{"type": "ParticleSystem", "preset":
/// "sparkle" | "burst", "color": "#RRGGBB"}</c>): the scene attaches a particle system set up for that preset to
/// the node's object. An effect object is built inactive and plays each time it is shown.
/// </summary>
public static class GameEffects
{
    /// <summary>The extras key the effects are read from.</summary>
    public const string ExtrasKey = "component";

    // A sweep over a bonus cloth takes dozens of diamonds within the second that each chip burst plays.
    private const int BURSTS_AT_ONCE = 96;
    private const int BURST_PARTICLES = 18;
    private const int SPARKLE_PARTICLES = 28;
    private const int SPARKLES_AT_ONCE = 4;

    /// <summary>Fills the particle pool for the pick-up effects playing at once, so that taking them allocates nothing.</summary>
    public static void ReserveBuffers()
    {
        ParticleSystem.ReserveBuffers(BURST_PARTICLES, BURSTS_AT_ONCE);
        ParticleSystem.ReserveBuffers(SPARKLE_PARTICLES, SPARKLES_AT_ONCE);
    }

    /// <summary>Attaches the effect that <paramref name="settings"/> describes to <paramref name="obj"/>; other components are ignored.</summary>
    public static void FromExtras(SceneObject obj, JsonElement settings)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (settings.ValueKind != JsonValueKind.Object
            || !settings.TryGetProperty("type", out JsonElement type)
            || type.ValueKind != JsonValueKind.String
            || type.GetString() != "ParticleSystem")
        {
            return;
        }

        string preset = settings.TryGetProperty("preset", out JsonElement p) && p.ValueKind == JsonValueKind.String ? p.GetString() ?? "" : "";
        Color color = settings.TryGetProperty("color", out JsonElement c) && c.ValueKind == JsonValueKind.String
            ? Utils.StringToColor(c.GetString() ?? "")
            : Color.White;
        if (color.a <= 0f)
        {
            color = Color.White;
        }

        switch (preset)
        {
            case "sparkle":
                Sparkle(obj.AddComponent<ParticleSystem>(), color);
                break;
            case "burst":
                Burst(obj.AddComponent<ParticleSystem>(), color);
                break;
            default:
                Log.Warning("Unknown particle preset \"" + preset + "\" on " + obj.Name + "; no effect attached.");
                break;
        }
    }

    // Glints thrown up and falling back around a taken key.
    private static void Sparkle(ParticleSystem fx, Color color)
    {
        OneShot(fx, SPARKLE_PARTICLES);
        fx.Shape = ParticleShape.Sphere;
        fx.ShapeRadius = 0.03f;
        fx.StartLifetime = new ParticleRange(0.45f, 0.8f);
        fx.StartSpeed = new ParticleRange(0.25f, 0.6f);
        fx.StartSize = new ParticleRange(0.012f, 0.024f);
        fx.StartColor = color;
        fx.Gravity = new Vector3(0f, -0.9f, 0f);
        fx.SizeOverLifetimeEnd = 0.3f;
        fx.ColorOverLifetimeEnd = color.WithAlpha(0f);
    }

    // Chips flying out of a taken diamond.
    private static void Burst(ParticleSystem fx, Color color)
    {
        OneShot(fx, BURST_PARTICLES);
        fx.Shape = ParticleShape.Sphere;
        fx.ShapeRadius = 0.01f;
        fx.StartLifetime = new ParticleRange(0.3f, 0.55f);
        fx.StartSpeed = new ParticleRange(0.35f, 0.7f);
        fx.StartSize = new ParticleRange(0.01f, 0.018f);
        fx.StartColor = color;
        fx.Gravity = new Vector3(0f, -0.6f, 0f);
        fx.SizeOverLifetimeEnd = 0.2f;
        fx.ColorOverLifetimeEnd = color.WithAlpha(0f);
    }

    private static void OneShot(ParticleSystem fx, int count)
    {
        fx.PlayOnAwake = true;
        fx.Looping = false;
        fx.Duration = 1f;
        fx.EmissionRate = 0f;
        fx.Bursts.Add(new ParticleBurst(0f, count));
        fx.MaxParticles = count;
        fx.SimulationSpace = ParticleSimulationSpace.World;
    }
}
