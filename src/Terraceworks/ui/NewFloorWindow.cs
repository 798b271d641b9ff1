/*
 * Shows a card for one floor with an animal model chosen by its factory type. SetData binds the
 * floor and finds the Animator that OnOpen switches to idle, so it has to run before the window
 * opens for the animal to play. Fetched models stay in chickenList and are only switched on and
 * off, and OK closes the card after a possible interstitial ad.
 */
using System.Globalization;
using System.Numerics;
using OrvGames;
using SampleView;
using Terraceworks.Core;
using Terraceworks.Economy;
using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.RefData;

namespace Terraceworks.UI;

/// <summary>A new floor pops in: the farm's animal stands idle on the card until OK.</summary>
public class NewFloorWindow : BaseWindowWrapper<NewFloorWindow>
{
    public const string MODEL_PATH = "Modles";
    public const string CLONE = "(Clone)";

    public Transform animalModelParent;
    public Button btnOK;
    public Animator anim;
    public List<Transform> chickenList = new();
    public FloorInfo floorInfo;
    public int FloorID;

    public override void InitCtrl()
    {
        animalModelParent = UIFind.Child(gameObject, "Root/Model");
        btnOK = UIFind.Get<Button>(gameObject, "Root/btnOK");
    }

    public override void InitMsg() => btnOK?.onClick.AddListener(OnOKClick);

    public override void ClearMsg() => btnOK?.onClick.RemoveListener(OnOKClick);

    public void SetData(FloorInfo _floorInfo)
    {
        if (_floorInfo == null)
        {
            Log.Error("FloorInfo is null!");
            return;
        }
        floorInfo = _floorInfo;
        FloorID = floorInfo.GetFloorID();
        string name = floorInfo.FactoryType + "_";
        Transform shown = null;
        foreach (var model in chickenList)
        {
            // Models are recognised by object name, the type and an underscore followed by
            // "(Clone)"; a renamed one would not be found and another would be fetched.
            bool match = model.gameObject.name == name + CLONE;
            UIFind.SetActive(model.gameObject, match);
            if (match) shown = model;
        }
        if (shown == null)
        {
            // The farm models come with the world view; without one the card shows no animal.
            var go = ObjectPool.Instance.Get(MODEL_PATH, name, animalModelParent, false);
            // The floor is already bound here, so the OK button works without a model.
            if (go == null) return;
            shown = go.transform;
            // A TipModel of 2 looks for the child "Model_2" and copies its position and rotation;
            // without that child the model sits unrotated at the parent's origin.
            var place = animalModelParent?.Find("Model_" + floorInfo.RefFloor.TipModel.ToString(CultureInfo.InvariantCulture));
            shown.localPosition = place?.localPosition ?? Vector3.Zero;
            shown.localRotation = place?.localRotation ?? Quaternion.Identity;
            shown.localScale = Vector3.One;
            SetLayer(shown, ToolMgr.UI_LAYER);
            chickenList.Add(shown);
        }
        anim = shown.gameObject.GetComponentInChildren<Animator>(true);
    }

    private static void SetLayer(Transform t, int layer)
    {
        // A layer is not inherited, so setting the root alone would leave the children on their
        // old one.
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    public override void OnOpen() => anim?.SetBool("IsIdle", true);

    public void OnOKClick()
    {
        // Floor 1 and floors with IsAdUnlock set bring no interstitial; clearing floorInfo
        // afterwards keeps a second press from showing another.
        if (FloorID > 1 && floorInfo != null && !floorInfo.IsAdUnlock) AdManager.Instance.ShowInterstitialAD();
        floorInfo = null;
        CloseWindow();
    }
}
