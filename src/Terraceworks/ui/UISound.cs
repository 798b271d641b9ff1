using Terraceworks.Progression;

namespace Terraceworks.UI;

/// <summary>
/// The effects the windows play. Only through the sound manager of a running game: a bare window
/// under test makes no boot object just to stay silent.
/// </summary>
public static class UISound
{
    public const string CLICK = "click";
    public const string COIN = "coin";
    public const string UPGRADE = "upgrade";
    public const string UNLOCK = "unlock";
    public const string REWARD = "reward";
    public const string FAIL = "fail";

    public static void Play(string name)
    {
        if (SoundMgr.HasInstance) SoundMgr.Instance.PlaySound(name);
    }
}
