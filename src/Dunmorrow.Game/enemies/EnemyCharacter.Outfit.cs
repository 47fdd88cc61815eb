/*
 * Dresses a bear figure: it settles on an outfit, puts the body texture on the look material and
 * hangs pooled accessories on the sockets. Both PutOnOutfit overloads store myOutfit and go
 * through Dress, which empties the slots and refills all but the head; GrabHatFromPool then reads
 * myOutfit for the hat, so it must run after the outfit is set. The slot fields record what the
 * figure has borrowed from HatPool, and returning an item clears its slot. DropHat leaves its slot
 * filled, so a fallen hat can still be returned.
 */
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Waves;

namespace Dunmorrow.Game.Enemies;

public partial class EnemyCharacter
{
    /// <summary>
    /// Dresses the figure: the wave's outfit (or, under "Randomize_Outfits", a pick of its own), the
    /// outfit's body texture on the look material, and the shoulder, hand and neck accessories from
    /// the pool. The head accessory comes with <see cref="GrabHatFromPool"/>. A failure leaves the bear
    /// in the plain teddy texture.
    /// </summary>
    public void PutOnOutfit()
    {
        // Declared outside the try and passed by ref to Dress, so the catch can report how far
        // dressing got: "MaxStep 1" means choosing the outfit failed, "MaxStep 5" that hanging the
        // new accessories did.
        int step = 0;
        string textureName = "";
        try
        {
            hatPool ??= HatPool.instance;
            step = 1;
            string choice = KeychainPrefs.GetString(BearOutfits.CurrentOutfitKey, "Default");
            if (choice == BearOutfits.RandomizeOutfits) myOutfit = BearOutfits.GetRandomUnlockedOutfit();
            else
            {
                var manager = EnemyManager.instance;
                // The wave's outfit wins over the saved choice, which counts only when no manager
                // is alive or the manager has no outfit set.
                myOutfit = EngineObject.IsAlive(manager) && manager!.currentBearOutfit is not null
                    ? manager.currentBearOutfit
                    : BearOutfits.GetOutfitByString(choice);
            }
            step = 2;
            textureName = myOutfit.textureName;
            Dress(myOutfit, ref step);
            step = 6;
        }
        catch (Exception ex)
        {
            Log.Error("PutOnOutfit eexception: " + ex.StackTrace);
            string report = "MaxStep " + step + " LVL" + KeychainPrefs.GetInt("Mission_Level", 0) + " TEX" + textureName + " /" + BearErrorReport.Describe(ex);
            BearErrorReport.Send(report, GameParameters.enabledExLogging);
            // The teddy texture goes only onto a material that has none; if Dress failed after
            // setting the outfit's texture, that one stays.
            var mat = EngineObject.IsAlive(partRenderer) ? partRenderer!.sharedMaterial : null;
            if (mat is not null && mat.mainTexture is null) mat.mainTexture = DefaultTexture();
        }
    }

    /// <summary>Dresses the figure in a given outfit (a preview, or a showroom's line-up), head wear included.</summary>
    public void PutOnOutfit(BearOutfits.OutfitDetails outfit)
    {
        myOutfit = outfit;
        int step = 2;
        try
        {
            Dress(outfit, ref step);
            // Dress only hands the old hat back, so the new one is fetched here; an exception in
            // Dress skips this call.
            GrabHatFromPool();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "EnemyCharacter on " + name + ": dressing");
        }
    }

    private void Dress(BearOutfits.OutfitDetails outfit, ref int step)
    {
        hatPool ??= HatPool.instance;
        var mat = LookMaterial();
        // Without a look material the accessories are still changed, and step goes from 2 straight
        // to 4.
        if (mat is not null)
        {
            var tex = Resources.Load<Texture2D>("Textures/" + outfit.textureName);
            if (tex is null)
            {
                Log.Error("Failed to load outfit texture - " + outfit.textureName);
                tex = DefaultTexture();
            }
            mat.mainTexture = tex;
            step = 3;
            mat.shader = BearShader;
        }
        step = 4;
        // Old items go back before new ones are taken, because the assignments below overwrite the
        // slots and with them the references needed to return what was worn.
        ReturnHatToPool();
        ReturnAccessoryToPool(ref myNeck);
        ReturnAccessoryToPool(ref myRightShoulder);
        ReturnAccessoryToPool(ref myLeftShoulder);
        ReturnAccessoryToPool(ref myRightHand);
        ReturnAccessoryToPool(ref myLeftHand);
        step = 5;
        myLeftShoulder = Wear(outfit.leftShoulderAccessory, leftShoulderLocator);
        myRightShoulder = Wear(outfit.rightShoulderAccessory, rightShoulderLocator);
        myLeftHand = Wear(outfit.leftHandAccessory, leftHandLocator);
        myRightHand = Wear(outfit.rightHandAccessory, rightHandLocator);
        myNeck = Wear(outfit.neckAccessory, neckLocator);
        step = 6;
    }

    private static Texture2D? DefaultTexture()
    {
        var manager = EnemyManager.instance;
        return EngineObject.IsAlive(manager) ? manager!.defaultTeddyTex : Resources.Load<Texture2D>("Textures/teddy");
    }

    /// <summary>
    /// Takes one item from the pool and seats it exactly on the socket. Null means nothing is worn
    /// there: no accessory asked for, no live pool or socket, or no item handed out.
    /// </summary>
    private Transform? Wear(HatPool.HatType kind, Transform? socket)
    {
        if (kind == HatPool.HatType.None || !EngineObject.IsAlive(hatPool) || !EngineObject.IsAlive(socket)) return null;
        var item = hatPool!.GetSpecificHat(kind);
        if (item is null) return null;
        item.SetParent(socket, false);
        item.localPosition = Vector3.Zero;
        item.localRotation = Quaternion.Identity;
        item.localScale = Vector3.One;
        item.gameObject.SetActive(true);
        return item;
    }

    /// <summary>Puts on the outfit's head accessory, when the pool has one free.</summary>
    public void GrabHatFromPool()
    {
        // Returning first keeps a repeated call from holding two hats; if a check below then
        // fails, the head stays bare.
        ReturnHatToPool();
        hatPool ??= HatPool.instance;
        var outfit = myOutfit;
        if (outfit is null || outfit.headAccessory == HatPool.HatType.None || !EngineObject.IsAlive(hatPool) || !EngineObject.IsAlive(bearHeadLocater)) return;
        var hat = hatPool!.GetSpecificHat(outfit.headAccessory);
        if (hat is null) return;
        hat.SetParent(bearHeadLocater, false);
        hat.localPosition = Vector3.Zero;
        hat.localRotation = QuaternionExt.Euler(0f, 0f, 270f);
        hat.localScale = Vector3.One;
        // A worn hat must follow the head, so its collision and physics are off until DropHat
        // turns them on again.
        var col = hat.GetComponent<Collider>();
        if (col is not null) col.enabled = false;
        var rb = hat.GetComponent<Rigidbody>();
        if (rb is not null) rb.isKinematic = true;
        hat.gameObject.SetActive(true);
        myHat = hat;
    }

    public void ReturnHatToPool() => ReturnAccessoryToPool(ref myHat);

    /// <summary>Gives any accessory back to the pool (nothing for none).</summary>
    public void ReturnAccessoryToPool(Transform? accessory)
    {
        // The ref overload clears only this local copy; the caller's own variable keeps pointing
        // at the returned item.
        var a = accessory;
        ReturnAccessoryToPool(ref a);
    }

    /// <summary>
    /// The slot ends up null on each path. With no live pool the item is not moved, only forgotten.
    /// </summary>
    private void ReturnAccessoryToPool(ref Transform? accessory)
    {
        if (!EngineObject.IsAlive(accessory))
        {
            accessory = null;
            return;
        }
        hatPool ??= HatPool.instance;
        if (EngineObject.IsAlive(hatPool))
        {
            accessory!.SetParent(hatPool!.transform, false);
            accessory.localPosition = Vector3.Zero;
            accessory.localScale = Vector3.One;
            // Stops a dropped hat, which DropHat made a free body, from falling on while pooled.
            var rb = accessory.GetComponent<Rigidbody>();
            if (rb is not null) rb.isKinematic = true;
            hatPool.ReturnHat(accessory);
        }
        accessory = null;
    }

    /// <summary>A hit knocks the hat off: it flies up and falls as a body of its own, and comes back to
    /// the pool with the bear.</summary>
    public void DropHat()
    {
        if (!EngineObject.IsAlive(myHat)) return;
        var rb = myHat!.GetComponent<Rigidbody>();
        if (rb is null)
        {
            Log.Warning("[FIRE_SAFETY] Hat Rigidbody component not found in DropHat");
            return;
        }
        // Keeps the world position, so the fall starts at the head. The body must stop being
        // kinematic before the push, since a kinematic body ignores forces.
        myHat.SetParent(null, true);
        rb.isKinematic = false;
        rb.AddForce(new Vector3(0f, EngineRandom.Range(200, 400), EngineRandom.Range(-100, 100)));
        var col = myHat.GetComponent<Collider>();
        if (col is not null) col.enabled = true;
    }

    /// <summary>The hat shrinks to two thirds (a bear in the boss's hand).</summary>
    public void ChangeHatSize()
    {
        // The scale is set, not multiplied, so repeated calls shrink no further; returning or
        // grabbing a hat sets it back to 1.
        if (EngineObject.IsAlive(myHat)) myHat!.localScale = Vector3.One * 0.6666667f;
    }
}
