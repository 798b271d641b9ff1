using Terraceworks.Platform;
using Terraceworks.Core;
using Terraceworks.Platform.UI;

namespace Terraceworks.RefData;

/// <summary>
/// The one place that turns a short asset name into a resource path and loads it. Whatever is
/// missing (or of another kind) is logged here and comes back as null.
/// </summary>
public class LocalAssetMgr : Singleton<LocalAssetMgr>
{
    public const string basic_ui = "ui/";
    public const string basic_refdata = "refdata/";
    public const string basic_music = "Sound/";

    /// <summary>Hands the table text to <paramref name="callback"/> (null when missing), synchronously.</summary>
    public void Load_RefData(string name, Action<TextResource> callback)
    {
        var path = basic_refdata + name;
        var text = Engine.Resources.LoadText(path);
        TextResource asset = null;
        if (text == null) Log.Error("Failed Load_RefData from " + path);
        else asset = new TextResource(name, text);
        callback?.Invoke(asset);
    }

    public Template Load_UI(string name) => LoadTemplate(basic_ui + "Win_" + name, "Failed UIPrb_Local from ");

    public Template Load_Prefab(string name) => LoadTemplate("Prefab/" + name, "Failed Load_UIPrefab from ");

    public Template Load_UIPrefab(string name) => LoadTemplate(basic_ui + "Prefab/" + name, "Failed Load_UIPrefab from ");

    /// <summary>A sprite of a set ("Atlas/Icon/Gold"): a shipped or registered one, else one of the drawn icons.</summary>
    public Sprite Load_UISprite(string pack, string name)
    {
        var path = UISpritePath(pack, name);
        var sprite = Engine.Resources.Load<Sprite>(path) ?? SpriteCatalog.Load(path);
        if (sprite == null) Log.Error("Load_UISprite: sprite = " + path + ", failed!");
        return sprite;
    }

    /// <summary>A sprite of any kind a loader is registered for.</summary>
    public T Load_UISprite<T>(string pack, string name) where T : class
    {
        var path = UISpritePath(pack, name);
        var sprite = Engine.Resources.Load<T>(path);
        if (sprite == null) Log.Error("Load_UISprite: sprite = " + path + ", failed!");
        return sprite;
    }

    public static string UISpritePath(string pack, string name) => string.Format("Atlas/{0}/{1}", pack, name);

    public AudioClip Load_Music(string name)
    {
        var path = basic_music + name;
        var clip = Engine.Resources.Load<AudioClip>(path);
        if (clip == null) Log.Error("Failed Load_Music from " + path);
        return clip;
    }

    public Template Load_Avatar(string name) => LoadTemplate("Atlas/Avatar/" + name, "Failed Load_UIPrefab from ");

    public Template Load_Anim(string name) => LoadTemplate("Atlas/Anim/" + name, "Failed Load_Anim from ");

    public T Load_Asset<T>(string path, string name) where T : class
    {
        var full = path + "/" + name;
        var asset = Engine.Resources.Load<T>(full);
        if (asset == null) Log.Error("Failed Load_Asset from " + full);
        return asset;
    }

    public void Load_Scene(string name)
    {
        Log.Warning("Load_Scene : " + name);
        Engine.SceneLoader.LoadScene(name);
    }

    private static Template LoadTemplate(string path, string error)
    {
        var t = Engine.Templates.Load(path);
        if (t == null) Log.Error(error + path);
        return t;
    }
}
