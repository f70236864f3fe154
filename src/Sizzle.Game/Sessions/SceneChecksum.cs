using System.Globalization;
using Sizzle.Engine.Scene;
using Sizzle.Game.Flow;

namespace Sizzle.Game.Sessions;

/// <summary>
/// A stable hash of the live scene: every object's name, active flag and local transform in creation order,
/// and the rules' key state (balance, level, game time and frame count). Two runs agree on it only when they
/// agree on all of that to the last bit.
/// </summary>
public static class SceneChecksum
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(World world)
    {
        ulong h = Offset;
        var objects = world.Objects;
        Mix(ref h, objects.Count);
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            foreach (char c in o.Name)
            {
                Mix(ref h, c);
            }

            Mix(ref h, o.ActiveSelf ? 1 : 0);
            var t = o.Transform;
            Mix(ref h, t.LocalPosition.X);
            Mix(ref h, t.LocalPosition.Y);
            Mix(ref h, t.LocalPosition.Z);
            Mix(ref h, t.LocalRotation.X);
            Mix(ref h, t.LocalRotation.Y);
            Mix(ref h, t.LocalRotation.Z);
            Mix(ref h, t.LocalRotation.W);
            Mix(ref h, t.LocalScale.X);
            Mix(ref h, t.LocalScale.Y);
            Mix(ref h, t.LocalScale.Z);
        }

        var (money, level) = KeyState(world);
        Mix(ref h, money);
        Mix(ref h, level);
        Mix(ref h, BitConverter.DoubleToInt64Bits(world.Clock.TimeExact));
        Mix(ref h, world.Clock.FrameCount);
        return h;
    }

    /// <summary>The checksum as it is printed and kept: sixteen hexadecimal digits.</summary>
    public static string Text(ulong checksum) => checksum.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>The state a session is in now, as a recording's end keeps it.</summary>
    public static SessionEnd End(World world, long frames)
    {
        var (money, level) = KeyState(world);
        return new(frames, money, level, Text(Of(world)));
    }

    /// <summary>The balance and the 0-based level index of the game in <paramref name="world"/> (zeros in a scene without one).</summary>
    private static (int Money, int Level) KeyState(World world)
    {
        var game = world.FindFirst<GameController>();
        var levels = world.FindFirst<LevelController>();
        return (game?.MoneyAmount ?? 0, levels?.CurrentLevelId ?? 0);
    }

    private static void Mix(ref ulong h, float value) => Mix(ref h, BitConverter.SingleToInt32Bits(value));

    private static void Mix(ref ulong h, long value)
    {
        for (int i = 0; i < 8; i++)
        {
            h = (h ^ (byte)(value >> (8 * i))) * Prime;
        }
    }
}
