using System.Numerics;
using Sizzle.Engine.Scene;
using Sizzle.Game.Cookables;
using Sizzle.Game.Flow;
using EngineColor = Sizzle.Engine.Rendering.Color;

namespace Sizzle.Desktop.Drawing;

/// <summary>
/// Smoke over an item left on the heat past its Good band: the rules' colour of a side stops changing once it is
/// done, so the drawing shows what the grade says: a few pale wisps while it is overcooked, a dark plume once it
/// burns. Read from the item's cook ratio through the station view; it follows the game's clock (it stands still
/// under the pause panel) and draws nothing the rules see. Customers on the beach do not smoke.
/// </summary>
internal static class CookSmoke
{
    public const int OvercookedPuffs = 3;
    public const int BurntPuffs = 7;

    /// <summary>How long a puff takes to rise and fade, in seconds of game time.</summary>
    public const float PuffSeconds = 1.6f;

    /// <summary>Where a puff starts above the item, how high it rises, and its size as it starts and ends.</summary>
    public const float StartHeight = 0.35f;
    public const float RiseHeight = 1.6f;
    public const float StartRadius = 0.14f;
    public const float EndRadius = 0.42f;
    public const float Sway = 0.18f;

    private const int Sides = 12;

    public static readonly EngineColor Overcooked = EngineColor.FromHex("#D8D8D8A0");
    public static readonly EngineColor Burnt = EngineColor.FromHex("#3A3634D0");

    /// <summary>Adds the smoke of every item on the heat past its Good band; with reduced motion, one still puff over each.</summary>
    public static void Add(World world, Vector3 cameraRight, Vector3 cameraUp, List<DiscItem> into, bool reducedMotion)
    {
        float time = (float)(world.Clock.TimeExact % (PuffSeconds * 1000));
        foreach (var item in StationView.Of(world).ItemsCooking)
        {
            if (item is Human || item.IsDestroyed || !item.ReadyToCook)
            {
                continue;
            }

            var grade = Cookable.Grade(item.cookRatio, item.MinCookTime, item.MaxCookTime);
            if (grade is not (CookAmount.Overcooked or CookAmount.Burnt))
            {
                continue;
            }

            bool burnt = grade == CookAmount.Burnt;
            int puffs = reducedMotion ? 1 : burnt ? BurntPuffs : OvercookedPuffs;
            var colour = burnt ? Burnt : Overcooked;
            var origin = item.Transform.Position;
            for (int i = 0; i < puffs; i++)
            {
                // Each puff is a fixed share of the way through its rise, so the plume is steady from frame to frame.
                float phase = reducedMotion ? 0.3f : Frac(time / PuffSeconds + i / (float)puffs);
                float sway = MathF.Sin((phase * 2.3f + i * 1.7f) * MathF.PI) * Sway;
                var centre = origin + new Vector3(sway, StartHeight + phase * RiseHeight, 0);
                float radius = StartRadius + (EndRadius - StartRadius) * phase;
                var inner = RaylibSpace.Color(colour.WithAlpha(colour.A * (1f - phase)));
                var outer = inner;
                outer.A = 0;
                into.Add(new DiscItem
                {
                    Center = centre,
                    AxisU = cameraUp * radius,
                    AxisV = cameraRight * radius,
                    Sides = Sides,
                    Inner = inner,
                    Outer = outer,
                    TwoSided = true,
                });
            }
        }
    }

    private static float Frac(float x) => x - MathF.Floor(x);
}
