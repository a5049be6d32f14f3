using System.Numerics;
using Tintvale.Platform;
using Tintvale.Platform.Maths;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.UI;

namespace Tintvale.Game.Layouts;

/// <summary>
/// The celebration: two cannons at the bottom corners fire together when a level is complete, then single pops
/// fall from the top now and then while the result is shown. Each burst is one confetti shape in a range of
/// colours; a cannon is several bursts fired at once.
/// </summary>
public static class ConfettiLayout
{
    public const int SortingOrder = DialogLayout.LevelCompleteSortingOrder + 50;
    public const float CannonX = 600f;
    public const float CannonY = -1080f;

    private static readonly string[] s_shapes =
    [
        "Sprites/Confetti/Rect", "Sprites/Confetti/Strip", "Sprites/Confetti/Circle", "Sprites/Confetti/Ribbon",
        "Sprites/Confetti/Square", "Sprites/Confetti/Rect", "Sprites/Confetti/Strip",
    ];

    private static readonly (Color A, Color B)[] s_colors =
    [
        (Color.FromHex("#FF5E7E"), Color.FromHex("#FFB347")),
        (Color.FromHex("#FFD23F"), Color.FromHex("#3DDC97")),
        (Color.FromHex("#4DA8FF"), Color.FromHex("#A66CFF")),
        (Color.FromHex("#FF7EC7"), Color.FromHex("#FFE66D")),
        (Color.FromHex("#1DD3C0"), Color.FromHex("#4DA8FF")),
        (Color.FromHex("#A66CFF"), Color.FromHex("#FF5E7E")),
        (Color.FromHex("#3DDC97"), Color.FromHex("#FFD23F")),
    ];

    private static readonly Vector2[] s_popPositions =
    [
        new(-380f, 820f), new(-130f, 880f), new(140f, 860f), new(400f, 800f), new(-260f, 700f), new(280f, 720f), new(0f, 760f),
    ];

    public sealed record Parts(SceneObject Root, List<ParticleBurst> Pops, List<ParticleBurst> Cannons);

    public static Parts Build(SceneObject parent)
    {
        var root = UiKit.Stretched("Confetti", parent);
        root.AddComponent<Canvas>(c =>
        {
            c.OverrideSorting = true;
            c.SortingOrder = SortingOrder;
        });

        var cannons = new List<ParticleBurst>();
        for (var side = 0; side < 2; side++)
        {
            // Just below the screen's corners, so the burst is seen flying in rather than starting as a clump.
            var x = side == 0 ? -CannonX : CannonX;
            var direction = side == 0 ? 68f : 112f;
            var cannon = UiKit.Node(side == 0 ? "CannonLeft" : "CannonRight", root, new Vector2(x, CannonY), Vector2.One);
            for (var i = 0; i < s_shapes.Length; i++)
            {
                cannons.Add(Burst(cannon, s_shapes[i], s_colors[i], b =>
                {
                    b.Count = 14;
                    b.Direction = direction;
                    b.Spread = 34f;
                    b.SpeedMin = 1900f;
                    b.SpeedMax = 2800f;
                    b.Gravity = new Vector2(0f, -1900f);
                    b.LifetimeMin = 1.6f;
                    b.LifetimeMax = 2.6f;
                }));
            }
        }

        var pops = new List<ParticleBurst>();
        for (var i = 0; i < s_popPositions.Length; i++)
        {
            var pop = UiKit.Node($"Pop {i + 1}", root, s_popPositions[i], Vector2.One);
            pops.Add(Burst(pop, s_shapes[i % s_shapes.Length], s_colors[(i + 3) % s_colors.Length], b =>
            {
                b.Count = 26;
                b.Direction = 90f;
                b.Spread = 360f;
                b.SpeedMin = 250f;
                b.SpeedMax = 700f;
                b.Gravity = new Vector2(0f, -900f);
                b.LifetimeMin = 1.4f;
                b.LifetimeMax = 2.2f;
            }));
        }
        return new Parts(root, pops, cannons);
    }

    private static ParticleBurst Burst(SceneObject parent, string shape, (Color A, Color B) colors, Action<ParticleBurst> tune)
    {
        var obj = UiKit.Node("Burst", parent, Vector2.Zero, Vector2.One);
        var sprite = UiKit.Sprite(shape);
        return obj.AddComponent<ParticleBurst>(b =>
        {
            b.Sprite = sprite;
            b.StartColorA = colors.A;
            b.StartColorB = colors.B;
            // Pieces are their sprite's shape, this tall: small paper, not tokens.
            b.SizeMin = 18f;
            b.SizeMax = 30f;
            b.FadeOutShare = 0.25f;
            tune(b);
        });
    }
}
