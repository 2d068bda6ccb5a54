using Crease.Engine.Mathematics;

namespace Quazel;

/// <summary>
/// The scorch of one cloth vertex: it grows while the iron rests on the flat vertex and paints the vertex's
/// colour (no mark, a mark of growing strength, or burnt through). Scorching is off unless
/// <see cref="BURN_ACTIVE"/> is set, which nothing in the game does.
/// </summary>
public class Burn
{
    public const float MIN_BURN = 4f;
    public const float MAX_BURN = 10f;
    public const float START_ALPHA = 0.3f;

    // Alpha of an unmarked vertex for the cloth material.
    private const float NO_MARK = -1f;

    public static bool BURN_ACTIVE = false;

    public Game game = null!;

    /// <summary>Index of the vertex, and of its colour, in the cloth mesh.</summary>
    public int i;

    /// <summary>Accumulated burn, from 0 up to <see cref="MAX_BURN"/>; it never decreases.</summary>
    public float burn;

    public void Touch(float b)
    {
        if (!BURN_ACTIVE)
        {
            return;
        }

        burn = MathF.Min(burn + b, MAX_BURN);
    }

    /// <summary>Writes this vertex's colour into entry <see cref="i"/> of <paramref name="colors"/>.</summary>
    public void Paint(Color[] colors)
    {
        if (burn >= MAX_BURN)
        {
            // Burnt through: white on the cloth, and a hole showing the background once the level is over.
            colors[i] = game.state == Game.States.Playing ? Color.White : game.cam.cam.BackgroundColor;
            colors[i].a = 1f;
        }
        else if (burn > MIN_BURN)
        {
            colors[i].a = GetPercentage();
        }
        else
        {
            colors[i].a = NO_MARK;
        }
    }

    /// <summary>The mark's alpha: 0.3 just above <see cref="MIN_BURN"/>, rising linearly to 1 at <see cref="MAX_BURN"/>.</summary>
    public float GetPercentage() => START_ALPHA + ((burn - MIN_BURN) / (MAX_BURN - MIN_BURN) * (1f - START_ALPHA));

    /// <summary>The burn beyond <see cref="MIN_BURN"/>, 0 to 6.</summary>
    public float GetBurn() => burn > MIN_BURN ? burn - MIN_BURN : 0f;
}
