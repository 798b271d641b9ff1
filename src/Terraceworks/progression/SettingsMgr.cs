/*
 * Holds three player switches, each backed by its own LocalSave key, and turns haptic kinds into
 * vibration calls. Init loads the saved values into the fields; after that each property setter
 * updates field and save together. The music switch is also passed on to SoundMgr, while
 * SoundMgr.PlaySound reads OpenSound whenever it is asked for an effect.
 */
using Terraceworks.Platform;
using Terraceworks.Core;

namespace Terraceworks.Progression;

/// <summary>The music, sound and vibration switches, and haptic feedback.</summary>
public class SettingsMgr : Singleton<SettingsMgr>
{
    public const string MUSIC_KEY = "OpenMusic";
    /// <summary>
    /// The spelling is part of the save key; changing it would make Init miss the stored choice and
    /// fall back to false.
    /// </summary>
    public const string VIRATE_KEY = "OpenVirate";
    public const string SOUND_KEY = "OpenSound";

    public bool m_openMusic;
    public bool m_OpenVirate;
    // Effects are on until the player turns them off.
    public bool m_openSound = true;

    public bool OpenMusic
    {
        get => m_openMusic;
        // The field is set first because ApplyMusic reads it.
        set
        {
            m_openMusic = value;
            LocalSave.SetBool(MUSIC_KEY, value);
            ApplyMusic();
        }
    }

    public bool OpenSound
    {
        get => m_openSound;
        set
        {
            m_openSound = value;
            LocalSave.SetBool(SOUND_KEY, value);
        }
    }

    public bool OpenVirate
    {
        get => m_OpenVirate;
        set
        {
            m_OpenVirate = value;
            LocalSave.SetBool(VIRATE_KEY, value);
        }
    }

    /// <summary>
    /// Fills the fields directly rather than through the setters, so loading does not write the
    /// values back. ApplyMusic comes last because it passes on the m_openMusic just read.
    /// </summary>
    public void Init()
    {
        m_OpenVirate = LocalSave.GetBool(VIRATE_KEY, false);
        m_openMusic = LocalSave.GetBool(MUSIC_KEY, false);
        m_openSound = LocalSave.GetBool(SOUND_KEY, true);
        ApplyMusic();
    }

    // The music channel follows the switch; without a sound manager there is nothing to start.
    private void ApplyMusic()
    {
        if (SoundMgr.HasInstance) SoundMgr.Instance.ApplyMusic(m_openMusic);
    }

    public void InitMsg() { }
    public void Clear() { }
    public void ClearMsg() { }

    public void PlayVibrate(HapticPulse kind)
    {
        if (!m_OpenVirate) return;
        var (ms, amplitude) = PulseShape(kind);
        Engine.Haptics.Vibrate(ms, amplitude);
        Log.Info("PlayVibrate");
    }

    /// <summary>Length in milliseconds and strength 1..255 of each kind of pulse.</summary>
    public static (long milliseconds, int amplitude) PulseShape(HapticPulse kind) => kind switch
    {
        HapticPulse.Selection => (10, 40),
        HapticPulse.Success => (30, 120),
        HapticPulse.Warning => (40, 160),
        HapticPulse.Failure => (60, 200),
        HapticPulse.LightImpact => (15, 60),
        HapticPulse.MediumImpact => (25, 130),
        HapticPulse.HeavyImpact => (40, 255),
        HapticPulse.RigidImpact => (12, 200),
        HapticPulse.SoftImpact => (30, 50),
        _ => (20, 100),
    };
}
