using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Enemies;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>
/// The pause and game-over screens' preview of the next bear outfit the player does not own yet: a
/// bear head with the outfit's texture and its head accessory, lent from the hat pool for as long as
/// the preview shows it. With every outfit owned the head wears the plain texture and no accessory.
/// The head object itself stays hidden (it is switched on and off again on each refresh); the
/// preview's values are there for whatever shows them. It also opens the web page about the bears.
/// </summary>
public class NextUnlockManager : Behaviour
{
    public const string NoOutfitTexture = "Textures/teddy_null";
    /// <summary>The menus' model layer (no other object of the scene uses it; 11 holds the boss's bears).</summary>
    public const int PreviewLayer = 13;

    /// <summary>The layer the lent hat had in the pool; it goes back to it (this scene's layer 10 is the sky).</summary>
    private int hatPoolLayer;

    public static NextUnlockManager? instance;

    public Renderer? head;
    public Transform? headLocator;
    public Transform? currHat;
    public GameObject? unlockSpecific;
    public BearOutfits.OutfitDetails? nextOutfit;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The first outfit of the catalogue that is not owned; none when all are.</summary>
    public BearOutfits.OutfitDetails? GetNextBear()
    {
        var list = BearOutfits.outfitList;
        if (list is null) return null;
        foreach (var outfit in list)
            if (!BearOutfits.IsOutfitPurchased(outfit)) return outfit;
        return null;
    }

    /// <summary>Refreshes the preview: the accessory back to the pool, the next outfit's texture and accessory.</summary>
    public void UpdateValues()
    {
        ReturnHat();
        if (IsAlive(unlockSpecific)) unlockSpecific!.transform.localScale = Vector3.One;
        nextOutfit = GetNextBear();
        if (IsAlive(head))
        {
            var t = head!.transform;
            if (nextOutfit is not null)
            {
                t.localPosition = new Vector3(116f, -3f, -43.5f);
                t.localScale = new Vector3(90f, 90f, 91f);
                SetTexture("Textures/" + nextOutfit.textureName);
            }
            else
            {
                t.localPosition = new Vector3(116f, -2.7f, -43.5f);
                t.localScale = new Vector3(110f, 110f, 111f);
                SetTexture(NoOutfitTexture);
            }
        }
        if (nextOutfit is not null)
        {
            var pool = HatPool.instance;
            currHat = IsAlive(pool) ? pool!.GetSpecificHat(nextOutfit.headAccessory) : null;
            PutHatOn();
        }
        if (IsAlive(head))
        {
            // Where the head shows is the scene's choice; the menu keeps it hidden.
            head!.gameObject.SetActive(nextOutfit is not null);
            head.gameObject.SetActive(false);
        }
    }

    private void SetTexture(string path)
    {
        var material = head!.material;
        if (material is not null) material.mainTexture = Resources.Load<Texture2D>(path);
    }

    private void PutHatOn()
    {
        if (!IsAlive(currHat)) return;
        var hat = currHat!;
        hatPoolLayer = hat.gameObject.layer;
        UtilScript.SetLayerRecursively(hat.gameObject, PreviewLayer);
        hat.SetParent(IsAlive(headLocator) ? headLocator : transform, false);
        hat.localPosition = Vector3.Zero;
        hat.localRotation = Quaternion.Identity;
        hat.localScale = new Vector3(0.666f, 0.666f, 0.667f);
        var collider = hat.GetComponent<Collider>();
        if (collider is not null) collider.enabled = false;
        var body = hat.GetComponent<Rigidbody>();
        if (body is not null) body.isKinematic = true;
    }

    private void ReturnHat()
    {
        if (!IsAlive(currHat))
        {
            currHat = null;
            return;
        }
        var hat = currHat!;
        UtilScript.SetLayerRecursively(hat.gameObject, hatPoolLayer);
        var pool = HatPool.instance;
        if (IsAlive(pool)) hat.SetParent(pool!.transform, false);
        hat.localPosition = Vector3.Zero;
        hat.localScale = Vector3.One;
        var body = hat.GetComponent<Rigidbody>();
        if (body is not null) body.isKinematic = true;
        if (IsAlive(pool)) pool!.ReturnHat(hat);
        currHat = null;
    }

    /// <summary>Opens the page about the bears in the browser, when its address is a web address.</summary>
    public void ShowBearInfo()
    {
        string url = GameParameters.bearInfoURL.Value;
        if (!IsWebAddress(url))
        {
            Log.Warning("NextUnlockManager: bearInfoURL is not an http or https address; not opened");
            return;
        }
        Application.OpenURL(url);
    }

    /// <summary>An absolute http or https address; anything else (a file, a custom scheme) is refused.</summary>
    public static bool IsWebAddress(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
