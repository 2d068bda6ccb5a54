using System.Numerics;
using Crease.Engine;
using Crease.Engine.Tweening;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>
/// The unlock effect over a newly won skin: a flash of light, a ring that widens, and sparkles thrown outwards,
/// all gone after <see cref="DURATION"/> seconds. It plays once, when it starts; what it leaves is invisible.
/// </summary>
public class UnlockBurst : Component
{
    public const float DURATION = 0.9f;

    private const float GLOW_TIME = 0.6f;
    private const float RING_TIME = 0.55f;
    private const float SPARK_TIME = 0.65f;
    private const float SPARK_GROW = 0.15f;

    public Image glow = null!;
    public Image ring = null!;
    public Image[] sparks = [];

    /// <summary>How far the sparkles fly, in the effect's local units.</summary>
    public float reach = 220f;

    protected override void Start()
    {
        glow.Transform.LocalScale = new Vector3(0.4f);
        glow.Transform.ScaleTo(1.6f, GLOW_TIME);
        glow.FadeTo(0f, GLOW_TIME * 0.7f).SetDelay(GLOW_TIME * 0.3f);

        ring.Transform.LocalScale = new Vector3(0.2f);
        ring.Transform.ScaleTo(1.9f, RING_TIME).SetEase(Ease.OutSine);
        ring.FadeTo(0f, RING_TIME).SetEase(Ease.InSine);

        for (int i = 0; i < sparks.Length; i++)
        {
            Image spark = sparks[i];
            Transform t = spark.Transform;
            float angle = (i * MathF.Tau / sparks.Length) + 0.3f;
            float distance = reach * (i % 2 == 0 ? 1f : 0.72f);
            t.LocalPosition = Vector3.Zero;
            t.LocalScale = Vector3.Zero;
            t.LocalMoveTo(new Vector3(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance, 0f), SPARK_TIME).SetEase(Ease.OutSine);
            t.LocalRotateTo(new Vector3(0f, 0f, i % 2 == 0 ? 160f : -160f), SPARK_TIME);
            t.ScaleTo(1f, SPARK_GROW).SetEase(Ease.OutBack);
            t.ScaleTo(0f, SPARK_TIME - SPARK_GROW).SetDelay(DURATION - (SPARK_TIME - SPARK_GROW)).SetEase(Ease.InSine);
        }
    }
}
