using Sizzle.Engine.Scene;

namespace Sizzle.Game.Services;

/// <summary>
/// The advertising-pace values received from the remote configuration: all zero or false until
/// <see cref="FirebaseManager"/> copies them in, once. The values belong to <see cref="World.Current"/>, so
/// every world starts from zero and worlds side by side keep their own. The names are the remote keys.
/// </summary>
public static class RemoteConfigValues
{
    /// <summary>The values, held by the world that owns them.</summary>
    internal sealed class State
    {
        public double int_grace_time;
        public long int_grace_level;
        public double cooldown_between_INTs;
        public double cooldown_after_RVs;
        public bool Show_int_if_fail;
        public bool INT_in_stage;
    }

    private static State Current => World.Current.GetState<State>();

    public static double int_grace_time
    {
        get => Current.int_grace_time;
        internal set => Current.int_grace_time = value;
    }

    public static long int_grace_level
    {
        get => Current.int_grace_level;
        internal set => Current.int_grace_level = value;
    }

    public static double cooldown_between_INTs
    {
        get => Current.cooldown_between_INTs;
        internal set => Current.cooldown_between_INTs = value;
    }

    public static double cooldown_after_RVs
    {
        get => Current.cooldown_after_RVs;
        internal set => Current.cooldown_after_RVs = value;
    }

    public static bool Show_int_if_fail
    {
        get => Current.Show_int_if_fail;
        internal set => Current.Show_int_if_fail = value;
    }

    public static bool INT_in_stage
    {
        get => Current.INT_in_stage;
        internal set => Current.INT_in_stage = value;
    }
}
