using System.Numerics;

namespace Terraceworks.Platform.UI;

/// <summary>
/// The game's sprites: every "Atlas/{set}/{name}" whose name carries a known word (coin, diamond,
/// star, medal, arrow_left, chest, gift, tip, research, ceo, clock, lock, …) is an icon of the
/// procedural catalogue; a colour word or a tier number picks its tint. Other names are missing.
/// </summary>
public static class SpriteCatalog
{
    public const string PREFIX = "Atlas/";

    // Longer words first so "arrow_left" wins over "arrow".
    private static readonly (string word, IconKind icon)[] s_words =
    {
        ("background", IconKind.Panel), ("arrow_left", IconKind.ArrowLeft), ("arrowleft", IconKind.ArrowLeft), ("arrow_l", IconKind.ArrowLeft), ("pre", IconKind.ArrowLeft), ("back", IconKind.ArrowLeft),
        ("arrow_right", IconKind.ArrowRight), ("arrowright", IconKind.ArrowRight), ("arrow_r", IconKind.ArrowRight), ("next", IconKind.ArrowRight),
        ("arrow_up", IconKind.ArrowUp), ("arrowup", IconKind.ArrowUp), ("upgrade", IconKind.ArrowUp), ("arrow_down", IconKind.ArrowDown), ("arrow", IconKind.ArrowRight),
        ("diamond", IconKind.Diamond), ("gem", IconKind.Diamond), ("coin", IconKind.Coin), ("cash", IconKind.Coin), ("gold", IconKind.Coin), ("money", IconKind.Coin),
        ("star", IconKind.Star), ("medal", IconKind.Medal), ("ranking", IconKind.Medal), ("achievement", IconKind.Medal), ("trophy", IconKind.Trophy), ("chest", IconKind.Chest), ("treasure", IconKind.Chest),
        ("gift", IconKind.Gift), ("tip", IconKind.Tip), ("guide", IconKind.Tip), ("news", IconKind.Tip), ("info", IconKind.Tip), ("research", IconKind.Research), ("flask", IconKind.Research),
        ("ceo", IconKind.CEO), ("manager", IconKind.CEO), ("avatar", IconKind.CEO), ("clock", IconKind.Clock), ("time", IconKind.Clock), ("warp", IconKind.Clock),
        ("boost", IconKind.Lightning), ("speed", IconKind.Lightning), ("lightning", IconKind.Lightning), ("hand", IconKind.Hand), ("collect", IconKind.Hand),
        ("plus", IconKind.Plus), ("add", IconKind.Plus), ("close", IconKind.Close), ("check", IconKind.Check), ("ok", IconKind.Check), ("lock", IconKind.Lock),
        ("setting", IconKind.Gear), ("gear", IconKind.Gear), ("spin", IconKind.Wheel), ("wheel", IconKind.Wheel), ("shop", IconKind.Shop), ("store", IconKind.Shop),
        ("mission", IconKind.Mission), ("task", IconKind.Mission), ("sound", IconKind.Sound), ("music", IconKind.Music), ("vibrat", IconKind.Vibrate),
        ("play", IconKind.Play), ("pause", IconKind.Pause), ("chicken", IconKind.Chicken), ("egg", IconKind.Chicken), ("cow", IconKind.Cow), ("milk", IconKind.Cow),
        ("sheep", IconKind.Sheep), ("wool", IconKind.Sheep), ("boat", IconKind.Boat), ("house", IconKind.House), ("factory", IconKind.Factory), ("farm", IconKind.Factory),
        ("ad", IconKind.Ad), ("video", IconKind.Ad), ("heart", IconKind.Heart), ("rate", IconKind.Heart), ("panel", IconKind.Panel), ("bg", IconKind.Panel), ("circle", IconKind.Circle), ("dot", IconKind.Circle),
    };

    private static readonly Dictionary<IconKind, Color> s_baseTint = new()
    {
        [IconKind.Coin] = new Color(1f, 0.78f, 0.15f), [IconKind.Diamond] = new Color(0.35f, 0.8f, 1f), [IconKind.Star] = new Color(1f, 0.85f, 0.2f),
        [IconKind.Medal] = new Color(1f, 0.75f, 0.2f), [IconKind.Chest] = new Color(0.72f, 0.45f, 0.2f), [IconKind.Gift] = new Color(0.95f, 0.3f, 0.35f),
        [IconKind.Tip] = new Color(0.3f, 0.65f, 1f), [IconKind.Research] = new Color(0.5f, 0.85f, 0.45f), [IconKind.CEO] = new Color(0.3f, 0.4f, 0.7f),
        [IconKind.Clock] = new Color(0.35f, 0.7f, 0.95f), [IconKind.Lightning] = new Color(1f, 0.8f, 0.1f), [IconKind.Ad] = new Color(0.55f, 0.35f, 0.9f),
        [IconKind.Heart] = new Color(0.95f, 0.3f, 0.4f), [IconKind.Trophy] = new Color(1f, 0.78f, 0.2f), [IconKind.Lock] = new Color(0.6f, 0.6f, 0.65f),
        [IconKind.Chicken] = new Color(1f, 0.95f, 0.85f), [IconKind.Cow] = new Color(0.95f, 0.95f, 0.95f), [IconKind.Sheep] = new Color(0.96f, 0.96f, 0.92f),
    };

    // Resource path by sprite name: images wake all through play (a plot's panel the first time it
    // fills), and each would otherwise join the two texts again.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> s_paths = new(StringComparer.Ordinal);

    /// <summary>The resource path of a sprite name ("Atlas/" + name), made once per name.</summary>
    public static string PathOf(string name) => s_paths.GetOrAdd(name, static n => PREFIX + n);

    /// <summary>Registers the catalogue as the sprite loader of the running engine.</summary>
    public static void Register() => Engine.Resources.RegisterLoader(Load);

    /// <summary>The sprite for a resource path, or null when the path names no icon.</summary>
    public static Sprite Load(string path)
    {
        if (string.IsNullOrEmpty(path) || !path.StartsWith(PREFIX, StringComparison.Ordinal)) return null;
        var rest = path[PREFIX.Length..];
        int slash = rest.LastIndexOf('/');
        string set = slash >= 0 ? rest[..slash] : "";
        string name = slash >= 0 ? rest[(slash + 1)..] : rest;
        if (name.Length == 0) return null;
        if (!TryClassify(name, out var icon)) return null;
        return new Sprite(set, name, icon, TintFor(name, icon), new Vector2(96, 96));
    }

    /// <summary>
    /// The icon a name asks for. The last part that names something wins, so "tip_shop" is a shop
    /// and "research_speed" a lightning bolt, while "research_cost" falls back to the flask.
    /// </summary>
    public static bool TryClassify(string name, out IconKind icon)
    {
        var parts = name.ToLowerInvariant().Split(s_separators, StringSplitOptions.RemoveEmptyEntries);
        for (int i = parts.Length - 1; i >= 0; i--)
            foreach (var (word, kind) in s_words)
                if (PartMatches(parts[i], word)) { icon = kind; return true; }
        icon = default;
        return false;
    }

    private static readonly char[] s_separators = { '_', '-', ' ', '.', '!', '/' };

    // Short words ("ad", "ok", "bg") only count as a whole part (digits may follow), so "upgrade" is not an ad.
    private static bool PartMatches(string part, string word)
    {
        if (word.Length > 3) return part.Contains(word, StringComparison.Ordinal);
        if (part == word) return true;
        if (!part.StartsWith(word, StringComparison.Ordinal)) return false;
        var rest = part[word.Length..];
        return rest == "s" || rest.All(char.IsDigit);
    }

    private static Color TintFor(string name, IconKind icon)
    {
        var lower = name.ToLowerInvariant();
        if (lower.Contains("silver")) return new Color(0.8f, 0.82f, 0.86f);
        if (lower.Contains("bronze")) return new Color(0.8f, 0.5f, 0.25f);
        if (lower.Contains("red")) return new Color(0.92f, 0.28f, 0.25f);
        if (lower.Contains("green")) return new Color(0.35f, 0.8f, 0.35f);
        if (lower.Contains("blue")) return new Color(0.3f, 0.55f, 0.95f);
        if (lower.Contains("purple")) return new Color(0.65f, 0.4f, 0.9f);
        if (s_baseTint.TryGetValue(icon, out var c))
        {
            // A tier number shifts the hue slightly, so "ceo_3" and "ceo_4" are told apart.
            int digits = 0;
            foreach (var ch in lower) if (char.IsDigit(ch)) digits = (digits * 10 + (ch - '0')) % 997;
            if (icon == IconKind.CEO && digits > 0)
            {
                float k = digits % 6 / 6f;
                return Color.Lerp(new Color(0.25f, 0.4f, 0.75f), new Color(0.8f, 0.35f, 0.3f), k);
            }
            return c;
        }
        return new Color(0.95f, 0.95f, 0.95f);
    }
}
