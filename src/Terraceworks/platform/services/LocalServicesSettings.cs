namespace Terraceworks.Platform.Services;

/// <summary>
/// How the local stand-ins for the outside services behave (the "localServices" section of the
/// bundle's settings resource).
/// </summary>
public sealed class LocalServicesSettings
{
    /// <summary>Real seconds from a load request to its answer.</summary>
    public float adLoadDelaySeconds = 2f;
    /// <summary>Share of load requests that fail (no fill), 0..1.</summary>
    public float adLoadFailRate = 0.1f;
    /// <summary>Share of shows that fail, 0..1.</summary>
    public float adShowFailRate = 0f;
    /// <summary>Real seconds before the network reports itself ready.</summary>
    public float adInitDelaySeconds = 0.5f;
    /// <summary>Countdown of a sponsor break before it can be closed (and a rewarded one pays).</summary>
    public float interstitialCountdownSeconds = 5f;
    public float rewardedCountdownSeconds = 5f;
    /// <summary>Real seconds the social service takes to start.</summary>
    public float socialInitDelaySeconds = 1.5f;
    /// <summary>Whether the player has to be asked before ads are requested.</summary>
    public bool consentRequired = true;
    /// <summary>Seed of the stand-ins' chance draws; 0 takes one from the wall clock.</summary>
    public int randomSeed = 0;

    /// <summary>Brings every value into its range; returns the names of the fields that were out of it.</summary>
    public List<string> Sanitise()
    {
        var fixedFields = new List<string>();
        adLoadDelaySeconds = Clamp(adLoadDelaySeconds, 0f, 3600f, nameof(adLoadDelaySeconds), fixedFields);
        adLoadFailRate = Clamp(adLoadFailRate, 0f, 1f, nameof(adLoadFailRate), fixedFields);
        adShowFailRate = Clamp(adShowFailRate, 0f, 1f, nameof(adShowFailRate), fixedFields);
        adInitDelaySeconds = Clamp(adInitDelaySeconds, 0f, 3600f, nameof(adInitDelaySeconds), fixedFields);
        interstitialCountdownSeconds = Clamp(interstitialCountdownSeconds, 0f, 600f, nameof(interstitialCountdownSeconds), fixedFields);
        rewardedCountdownSeconds = Clamp(rewardedCountdownSeconds, 0f, 600f, nameof(rewardedCountdownSeconds), fixedFields);
        socialInitDelaySeconds = Clamp(socialInitDelaySeconds, 0f, 3600f, nameof(socialInitDelaySeconds), fixedFields);
        return fixedFields;
    }

    private static float Clamp(float v, float min, float max, string name, List<string> fixedFields)
    {
        if (float.IsNaN(v)) { fixedFields.Add(name); return min; }
        if (v < min) { fixedFields.Add(name); return min; }
        if (v > max) { fixedFields.Add(name); return max; }
        return v;
    }
}
