using System.Numerics;
using Crease.Engine;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>The HUD's row of three stars: the lives left in a level with an obstacle.</summary>
public class BigStars : Component
{
    // How far the row drops while the win is booked.
    private const float WINNING_DROP = 260f;

    public Game game = null!;
    public SceneObject start1 = null!;
    public SceneObject start2 = null!;
    public SceneObject start3 = null!;

    private Vector3 _localPos;

    /// <summary>Shows the first <paramref name="nb"/> stars and hides the others.</summary>
    public void SetNbStars(int nb)
    {
        start1.SetActive(nb > 0);
        start2.SetActive(nb > 1);
        start3.SetActive(nb > 2);
    }

    protected override void Start()
    {
        _localPos = LocalPos;
    }

    protected override void Update()
    {
        LocalPos = game.state == Game.States.Winning ? _localPos - new Vector3(0f, WINNING_DROP, 0f) : _localPos;
    }

    // On a UI row the place kept is the anchored position, which a resized window leaves where it is.
    private Vector3 LocalPos
    {
        get => Transform is RectTransform rect ? new Vector3(rect.AnchoredPosition, 0f) : Transform.LocalPosition;
        set
        {
            if (Transform is RectTransform rect)
            {
                rect.AnchoredPosition = new Vector2(value.X, value.Y);
            }
            else
            {
                Transform.LocalPosition = value;
            }
        }
    }
}
