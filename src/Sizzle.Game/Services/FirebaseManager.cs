using System.Globalization;
using Sizzle.Engine.Scene;

namespace Sizzle.Game.Services;

/// <summary>
/// Seeds the remote configuration with the advertising-pace defaults from the settings asset and copies the
/// values it then holds into <see cref="RemoteConfigValues"/>. It acts once, when it starts. With remote
/// configuration switched off in the settings it removes itself (its object stays) and calls nothing; when the
/// service's dependencies are not available it logs an error and the values stay zero.
/// </summary>
public sealed class FirebaseManager : Component
{
    public const string DependencyErrorFormat = "Could not resolve all Firebase dependencies: {0}";

    public const string IntGraceTimeKey = "int_grace_time";
    public const string IntGraceLevelKey = "int_grace_level";
    public const string CooldownBetweenIntsKey = "cooldown_between_INTs";
    public const string CooldownAfterRvsKey = "cooldown_after_RVs";
    public const string ShowIntIfFailKey = "Show_int_if_fail";
    public const string IntInStageKey = "INT_in_stage";

    /// <summary>Settings to use in place of the shipped asset; when none, the asset is loaded at start.</summary>
    public VelbrinSDKSettings? Settings;

    protected override void Start()
    {
        var settings = Settings ?? VelbrinSDKSettings.Load();
        if (!settings.Firebase)
        {
            World.Destroy(this);
            return;
        }

        var status = FirebaseCore.Current.CheckAndFixDependencies();
        if (status != DependencyStatus.Available)
        {
            World.Log.Error(string.Format(CultureInfo.InvariantCulture, DependencyErrorFormat, status));
            return;
        }

        var config = RemoteConfigStore.DefaultInstance;
        config.SetDefaults(
        [
            new(IntGraceTimeKey, settings.int_grace_time),
            new(IntGraceLevelKey, settings.int_grace_level),
            new(CooldownBetweenIntsKey, settings.cooldown_between_INTs),
            new(CooldownAfterRvsKey, settings.cooldown_after_RVs),
            // The asset's own flags are not consulted: both defaults are always off.
            new(ShowIntIfFailKey, false),
            new(IntInStageKey, false),
        ]);

        RemoteConfigValues.int_grace_time = config.GetDouble(IntGraceTimeKey);
        RemoteConfigValues.int_grace_level = config.GetLong(IntGraceLevelKey);
        RemoteConfigValues.cooldown_between_INTs = config.GetDouble(CooldownBetweenIntsKey);
        RemoteConfigValues.cooldown_after_RVs = config.GetDouble(CooldownAfterRvsKey);
        RemoteConfigValues.Show_int_if_fail = config.GetBool(ShowIntIfFailKey);
        RemoteConfigValues.INT_in_stage = config.GetBool(IntInStageKey);
    }
}
