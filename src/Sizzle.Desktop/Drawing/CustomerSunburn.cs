using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scene;
using Sizzle.Game.Content;
using Sizzle.Game.Cookables;
using EngineColor = Sizzle.Engine.Rendering.Color;

namespace Sizzle.Desktop.Drawing;

/// <summary>
/// Redness over a customer left in the sun past the Good band of the side facing it: the rules' tan stops changing
/// once a side is done, on a deep tan, so the drawing shows what the cook ratio says: the skin turns from tan
/// towards a sunburn red as the side goes from overcooked to the burn limit, and a customer who got up burnt and
/// storms off is fully red. Read from the scene each frame; it changes nothing the rules see.
/// </summary>
internal static class CustomerSunburn
{
    /// <summary>The red a burnt customer's skin is drawn in.</summary>
    public static readonly EngineColor Red = EngineColor.FromHex("#E0483A");

    /// <summary>How much of the red shows as soon as a side is overcooked; it reaches all of it at the burn limit.</summary>
    public const float FirstRedness = 0.45f;

    /// <summary>Notes in <paramref name="into"/> every skin renderer of a sunburnt customer, with its redness from 0 to 1.</summary>
    public static void Collect(World world, Dictionary<Renderer, float> into)
    {
        into.Clear();
        var components = world.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Human { IsDestroyed: false } human)
            {
                continue;
            }

            float redness = Redness(human);
            if (redness <= 0f)
            {
                continue;
            }

            Note(human.Side1, redness, into);
            Note(human.Side2, redness, into);
            if (human.GetComponent<SkinMatch>() is { } skin)
            {
                foreach (var part in skin.Skin)
                {
                    Note(part, redness, into);
                }
            }
        }
    }

    /// <summary>0 while the side facing the sun is at most done; from <see cref="FirstRedness"/> once it is overcooked up to 1 at the burn limit; 1 for a customer storming off burnt.</summary>
    public static float Redness(Human human)
    {
        if (human.AngryBubble is not null)
        {
            return 1f;
        }

        if (!human.ReadyToCook || !human.Cooking || human.IsFlipping)
        {
            return 0f;
        }

        float overcooked = human.IsFlipped ? Cookable.CustomerSide2Max : human.MaxCookTime;
        float ratio = human.cookRatio;
        if (ratio < overcooked)
        {
            return 0f;
        }

        float t = Math.Clamp((ratio - overcooked) / (Human.BurnLimitRatio - overcooked), 0f, 1f);
        return FirstRedness + (1f - FirstRedness) * t;
    }

    /// <summary>A skin colour with this much sunburn.</summary>
    public static EngineColor Burn(EngineColor skin, float redness) => EngineColor.Lerp(skin, Red.WithAlpha(skin.A), redness);

    private static void Note(Renderer? part, float redness, Dictionary<Renderer, float> into)
    {
        if (part is not null)
        {
            into[part] = redness;
        }
    }
}
