using Terraceworks.Platform;
using Terraceworks.Core;

namespace Terraceworks.Progression;

/// <summary>The two audio channels on the boot object: looping music and one-shot effects with a per-name cooldown.</summary>
public class SoundMgr : SingletonMonoBehavior<SoundMgr>
{
    public AudioSource soundSource;
    public AudioSource bgSource;
    /// <summary>Effect name → game time it last started.</summary>
    public Dictionary<string, double> playRecord = new();
    public float playCD = 0.1f;
    /// <summary>The loop that plays while the music switch is on.</summary>
    public const string MUSIC_NAME = "bgm";

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed) return;
        Engine.Resources.RegisterLoader<AudioClip>(SoundLibrary.Load);
    }

    protected override void Start() => EnsureChannels();

    private void EnsureChannels()
    {
        if (bgSource != null) return;
        var music = new GameObject("musicBg");
        music.transform.SetParent(transform, false);
        bgSource = music.AddComponent<AudioSource>();
        bgSource.loop = true;
        var sound = new GameObject("soundGo");
        sound.transform.SetParent(transform, false);
        soundSource = sound.AddComponent<AudioSource>();
    }

    public void PlayMusic(string _name)
    {
        var clip = LocalAssetMgr.Instance.Load_Music(_name);
        if (clip == null) return;
        EnsureChannels();
        bgSource.clip = clip;
        bgSource.loop = true;
        bgSource.Play();
    }

    public float GetMusicLength() => bgSource?.clip?.length ?? 0f;

    /// <summary>Starts the game's music when on (once: a running loop carries on), stops it when off.</summary>
    public void ApplyMusic(bool on)
    {
        EnsureChannels();
        if (!on)
        {
            bgSource.Stop();
            return;
        }
        if (bgSource.clip == null) PlayMusic(MUSIC_NAME);
        else if (!bgSource.isPlaying) bgSource.Play();
    }

    /// <summary>An effect, unless the player turned effects off.</summary>
    public void PlaySound(string _name)
    {
        if (!SettingsMgr.Instance.OpenSound) return;
        double now = Engine.Clock.Time;
        if (playRecord.TryGetValue(_name, out double last))
        {
            if (now - last < playCD) return;
        }
        playRecord[_name] = now;
        var clip = LocalAssetMgr.Instance.Load_Music(_name);
        if (clip == null) return;
        EnsureChannels();
        soundSource.PlayOneShot(clip, 1f);
    }

    public void SetMusicVol(float vol, bool close)
    {
        EnsureChannels();
        bgSource.volume = close ? 0f : vol;
    }

    public void SetSoundVo(float vol, bool close)
    {
        EnsureChannels();
        soundSource.volume = close ? 0f : vol;
    }
}
