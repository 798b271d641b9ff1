/*
 * Turns a YAML resource into a settings object whose field names are the accepted keys. Load
 * fetches the text and Parse reads it into nodes; Fill then matches keys to public fields by
 * reflection, calling itself for the localServices section, and Scalar converts the values.
 * Sanitise runs last, replacing nulls and out-of-range times. A null result means the text was
 * missing or unusable, while a non-null result may still come with a problem text listing unknown
 * keys and corrected fields.
 */
using Terraceworks.Platform;
using Terraceworks.Platform.Services;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace OrvGames.Bundles.Internal;

/// <summary>
/// The bundle's settings resource ("SDKBundle/Settings"). Keys, ids and tokens here are
/// configuration: they are handed to the services and never written to a log line.
/// </summary>
public sealed class SDKBundleSettings
{
    public const string RESOURCE_PATH = "SDKBundle/Settings";

    public bool enableFPS = false;

    public string gameKeyAndroid = "";
    public string secretKeyAndroid = "";
    public string gameKeyIOS = "";
    public string secretKeyIOS = "";

    public string socialAppId = "";
    public string socialClientToken = "";

    public bool enableOpenIntervalTime = true;
    /// <summary>
    /// These initial values stand when a key is absent. Sanitise repeats 180, 60 and 15 as its
    /// fallbacks, so change both together.
    /// </summary>
    public float firstOpenInterstitialIntervalTime = 180f;
    public float OpenInterstitialIntervalTime = 60f;
    public float interstitialIntervalTime = 15f;
    public bool disableVideo = false;

    public string androidAdAppId = "";
    public string iOSAdAppId = "";
    public string androidRewardAdUnitID = "";
    public string androidInterstitialAdUnitID = "";
    public string androidBannerAdUnitID = "";
    public string iOSRewardAdUnitID = "";
    public string iOSInterstitialAdUnitID = "";
    public string iOSBannerAdUnitID = "";

    public string EditorIdfa = "";

    /// <summary>How the desktop's stand-in services behave.</summary>
    public LocalServicesSettings localServices = new();

    /// <summary>The settings resource, or null when it is missing or cannot be read (the reason goes to <paramref name="problem"/>).</summary>
    public static SDKBundleSettings Load(out string problem)
    {
        var text = Engine.Resources.LoadText(RESOURCE_PATH);
        if (text == null) { problem = "resource " + RESOURCE_PATH + " not found"; return null; }
        return Parse(text, out problem);
    }

    public static SDKBundleSettings Parse(string yaml, out string problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(yaml)) { problem = "resource " + RESOURCE_PATH + " is empty"; return null; }
        var s = new SDKBundleSettings();
        var unknown = new List<string>();
        try
        {
            // One parse into nodes, filled in by hand: the reflection-built deserializer cost more
            // at start-up than everything else the settings do.
            var stream = new YamlStream();
            stream.Load(new StringReader(yaml));
            // Text made of comments alone has no document, and a lone ~ or null has a scalar root;
            // both are reported as empty rather than malformed.
            if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is YamlScalarNode { Value: null or "" or "~" or "null" })
            {
                problem = "resource " + RESOURCE_PATH + " is empty";
                return null;
            }
            var top = stream.Documents[0].RootNode;
            if (top is not YamlMappingNode root) throw NotSettings(top);
            Fill(root, s, "", unknown);
        }
        catch (YamlException ex)
        {
            // Only the position: the message may quote a value, and values may be credentials.
            problem = $"resource {RESOURCE_PATH} is not valid settings (line {ex.Start.Line}, column {ex.Start.Column})";
            return null;
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException or InvalidOperationException)
        {
            // Only the exception's type is named, because its message could quote a value too.
            problem = $"resource {RESOURCE_PATH} is not valid settings ({ex.GetType().Name})";
            return null;
        }
        var notes = new List<string>();
        // Has to follow Fill, since it repairs what the document set, such as a null text or a
        // negative time.
        var outOfRange = s.Sanitise();
        if (outOfRange.Count > 0) notes.Add("out of range, using the nearest allowed value: " + string.Join(", ", outOfRange));
        if (unknown.Count > 0) notes.Add("unknown keys ignored: " + string.Join(", ", unknown));
        if (notes.Count > 0) problem = string.Join("; ", notes);
        return s;
    }

    /// <summary>
    /// Sets the field of the same name, case included, for each entry of the map. Keys without a
    /// field go to unknown with their prefix, as in "localServices.foo", and reading continues. A
    /// value of the wrong shape throws instead, which makes Parse return null for the whole
    /// document.
    /// </summary>
    private static void Fill(YamlMappingNode map, object target, string prefix, List<string> unknown)
    {
        var type = target.GetType();
        foreach (var (keyNode, valueNode) in map.Children)
        {
            var key = (keyNode as YamlScalarNode)?.Value ?? "";
            // Looks at public instance fields only, so a key named RESOURCE_PATH, a constant,
            // counts as unknown. The empty string above keeps a non-scalar key from passing null
            // to GetField, which would throw.
            var field = type.GetField(key, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
            if (field == null) { unknown.Add(prefix + key); continue; }
            if (field.FieldType == typeof(LocalServicesSettings))
            {
                // A section left empty is stored as null here and replaced with a default one by
                // Sanitise.
                if (IsNull(valueNode)) { field.SetValue(target, null); continue; }
                if (valueNode is not YamlMappingNode inner) throw NotSettings(valueNode);
                // Filling a new object keeps the defaults of keys the section leaves out, and it
                // is attached only once it has been read whole.
                var section = new LocalServicesSettings();
                Fill(inner, section, key + ".", unknown);
                field.SetValue(target, section);
                continue;
            }
            if (valueNode is not YamlScalarNode scalar) throw NotSettings(valueNode);
            object value;
            // Conversion errors carry no position, so they are rethrown as a YamlException at the
            // value's node. An empty value for a number or a bool ends here too, since "" does not
            // parse.
            try { value = Scalar(scalar, field.FieldType); }
            catch (Exception ex) when (ex is FormatException or OverflowException or InvalidCastException) { throw NotSettings(valueNode); }
            field.SetValue(target, value);
        }
    }

    // Names the place of the value, never the value: it may be a credential.
    private static YamlException NotSettings(YamlNode node) => new(node.Start, node.End, "not valid settings");

    /// <summary>
    /// Only unquoted text can mean null: a plain null gives null, while a quoted "null" stays the
    /// word itself.
    /// </summary>
    private static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any, Value: null or "" or "~" or "null" or "Null" or "NULL" };

    // YAML's plain scalars: true/false, numbers with .inf and .nan, and text (quoted or not).
    private static object Scalar(YamlScalarNode node, Type type)
    {
        var text = node.Value ?? "";
        bool plain = node.Style is ScalarStyle.Plain or ScalarStyle.Any;
        if (type == typeof(string)) return plain && IsNull(node) ? null : text;
        if (type == typeof(bool))
        {
            if (bool.TryParse(text, out var b)) return b;
            throw new FormatException();
        }
        if (type == typeof(float))
        {
            // float.Parse does not know YAML's dotted spellings, so they are matched first. A time
            // of .inf then reaches NonNegative, which swaps in the fallback.
            switch (text)
            {
                case ".nan" or ".NaN" or ".NAN": return float.NaN;
                case ".inf" or ".Inf" or ".INF" or "+.inf" or "+.Inf" or "+.INF": return float.PositiveInfinity;
                case "-.inf" or "-.Inf" or "-.INF": return float.NegativeInfinity;
            }
            return float.Parse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture);
        }
        if (type == typeof(int)) return int.Parse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);
        throw new InvalidCastException();
    }

    /// <summary>Brings the times into range and fills missing text with empty text.</summary>
    public List<string> Sanitise()
    {
        // Collects the names of corrected times for Parse's note; texts turned from null to empty
        // are not listed.
        var fixedFields = new List<string>();
        firstOpenInterstitialIntervalTime = NonNegative(firstOpenInterstitialIntervalTime, 180f, nameof(firstOpenInterstitialIntervalTime), fixedFields);
        OpenInterstitialIntervalTime = NonNegative(OpenInterstitialIntervalTime, 60f, nameof(OpenInterstitialIntervalTime), fixedFields);
        interstitialIntervalTime = NonNegative(interstitialIntervalTime, 15f, nameof(interstitialIntervalTime), fixedFields);
        gameKeyAndroid ??= ""; secretKeyAndroid ??= ""; gameKeyIOS ??= ""; secretKeyIOS ??= "";
        socialAppId ??= ""; socialClientToken ??= "";
        androidAdAppId ??= ""; iOSAdAppId ??= "";
        androidRewardAdUnitID ??= ""; androidInterstitialAdUnitID ??= ""; androidBannerAdUnitID ??= "";
        iOSRewardAdUnitID ??= ""; iOSInterstitialAdUnitID ??= ""; iOSBannerAdUnitID ??= "";
        EditorIdfa ??= "";
        localServices ??= new LocalServicesSettings();
        foreach (var f in localServices.Sanitise()) fixedFields.Add("localServices." + f);
        return fixedFields;
    }

    /// <summary>
    /// Returns v when it is finite and not below 0, otherwise records the name. With a fallback of
    /// 180, NaN or infinity gives 180, -5 gives 0, and 0 stays 0 unrecorded.
    /// </summary>
    private static float NonNegative(float v, float fallback, string name, List<string> fixedFields)
    {
        if (float.IsNaN(v) || float.IsInfinity(v)) { fixedFields.Add(name); return fallback; }
        if (v < 0f) { fixedFields.Add(name); return 0f; }
        return v;
    }
}
