using System.Runtime.InteropServices;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;

namespace Terraceworks.UI;

/// <summary>
/// Moves an element near the top edge down on tall, notched phones of older platform levels,
/// which do not report their safe area.
/// </summary>
public class SafeAdapt : Behaviour
{
    public enum Device { Phone = 0, PhoneX = 1, Ipad = 2 }

    public const int SAFE_AREA_LEVEL = 28;

    /// <summary>Where the platform description comes from; tests replace it.</summary>
    public static Func<string> OsDescription = () => RuntimeInformation.OSDescription;

    public int _sdkVersion = -1;
    public Device device = Device.Phone;
    public float AdaptMoveY = -88f;

    protected override void Awake()
    {
        if (_sdkVersion == -1) _sdkVersion = ReadLevel(OsDescription?.Invoke());
        // An unreadable level means a platform without this quirk (the desktop): nothing moves.
        // Newer levels report their own safe area: the element keeps the ordinary phone layout.
        if (_sdkVersion >= 0 && _sdkVersion < SAFE_AREA_LEVEL) device = Classify(Engine.Screen.width, Engine.Screen.height);
        // A misplaced component is reported wherever the game runs, the desktop included.
        if (transform is not RectTransform rect)
        {
            Log.Error("SafeAdapt: " + name + " has no RectTransform");
            return;
        }
        if (_sdkVersion >= 0 && device == Device.PhoneX) rect.anchoredPosition += new System.Numerics.Vector2(0f, AdaptMoveY);
    }

    public static Device Classify(int width, int height)
    {
        float ratio = height <= 0 ? 1f : (float)width / height;
        if (ratio > 0.7f) return Device.Ipad;
        if (ratio <= 0.5f) return Device.PhoneX;
        return Device.Phone;
    }

    /// <summary>The three characters after the first '-' of the description as a number, or -1.</summary>
    public static int ReadLevel(string description)
    {
        if (string.IsNullOrEmpty(description)) return -1;
        int dash = description.IndexOf('-');
        if (dash < 0 || dash + 4 > description.Length) return -1;
        return int.TryParse(description.AsSpan(dash + 1, 3), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : -1;
    }
}
