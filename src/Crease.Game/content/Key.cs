using Crease.Engine;
using Crease.Engine.Physics;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>A key lying on the cloth; the iron takes it by touching it, and a level cannot be won while it is there.</summary>
public class Key : Component
{
    private const string PLAYER_TAG = "Player";
    private const string FX_NAME = "FX";

    public Game game = null!;

    /// <summary>The pick-up effect, hidden until the key is taken.</summary>
    public SceneObject? fx;

    private bool _dead;

    /// <summary>Collects the key: a heavy pulse, the effect left on the cloth, one key saved (all three with FORCE_KEY).</summary>
    public void Take()
    {
        game.qzManager.vibrationManager?.HeavyImpact(false);
        SoundManager.Play(this, SoundManager.KEY);
        _dead = true;
        if (fx is not null)
        {
            fx.Transform.SetParent(Transform.Parent);
            fx.SetActive(true);
        }

        SceneObject.Destroy();
        game.qzManager.Data.AddKeys(Scene.GetService<DebugOverrides>() is { FORCE_KEY: true } ? QZDataManager.MAX_KEY : 1);
        game.uiKey.keyFlight?.Fly(Transform.Position, game.qzManager.Data.GetKeys() - 1);
    }

    protected override void Awake()
    {
        fx ??= Utils.GetChildObjectByName(SceneObject, FX_NAME);
        fx?.SetActive(false);
    }

    // A part of the iron is a direct child of the object tagged "Player"; nothing else takes the key.
    protected override void OnTriggerEnter(Collider other)
    {
        if (_dead)
        {
            return;
        }

        Transform? parent = other.Transform.Parent;
        if (parent is not null && parent.SceneObject.Tag == PLAYER_TAG)
        {
            Take();
        }
    }
}
