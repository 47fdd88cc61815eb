/*
 * Plays the three ways a reward can arrive, each as a coroutine over the throw point of the truck.
 * Begin or StartIcon picks the routine; it raises isShowing, which makes later rewards queue, and
 * ends in Land, which grants the reward and may start the next one. The two model routines share
 * the model field and the motion components that AddModelMotion attaches and ReturnModel destroys.
 * GrantPendingNow can stop a routine at any yield and then cleans up through ReturnModel, so
 * objects are checked again after a wait.
 */
using System.Collections;
using System.Numerics;
using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;
using Dunmorrow.Game.World;
using GrenadeType = Dunmorrow.Game.Weapons.GrenadeManager.GrenadeType;

namespace Dunmorrow.Game.UI.Hud;

public partial class CrateItemPopup
{
    /// <summary>
    /// Set only from AddModelMotion until ReturnModel, since the components are attached to a
    /// pooled model for one reward.
    /// </summary>
    private TweenPosition? modelMove;
    private TweenScale? modelScale;
    private UISpinner? modelSpin;

    private static WaitForSeconds Wait(float s) => new(s);

    /// <summary>
    /// Turns a destroyed truck or spawn point into a plain null, so callers can test with "is null"
    /// instead of IsAlive.
    /// </summary>
    private static Transform? ThrowPoint()
    {
        var truck = Truck.instance;
        return IsAlive(truck) && IsAlive(truck!.grenadeSpawnPoint) ? truck.grenadeSpawnPoint : null;
    }

    /// <summary>Raises the crate under the truck's throw point from <paramref name="pos"/> (local to
    /// the throw point) to its place over the truck; the seconds it takes.</summary>
    private float TweenCrateIntoPosition(Vector3 pos)
    {
        var crate = PopupCrate.instance;
        var point = ThrowPoint();
        // With no crate or throw point nothing moves, but the usual 0.8 s is still returned and
        // the routine keeps its timing.
        if (!IsAlive(crate) || point is null) return RiseSeconds;
        var t = crate!.transform;
        t.SetParent(point, false);
        t.localPosition = pos;
        var move = crate.GetComponent<TweenPosition>();
        if (move is not null)
        {
            move.duration = RiseSeconds;
            move.from = pos;
            move.to = RaisedPosition;
            move.ResetToBeginning();
        }
        var grow = crate.GetComponent<TweenScale>();
        if (grow is not null)
        {
            grow.from = new Vector3(0.9f, 0.9f, 0.9f);
            grow.to = new Vector3(1.1f, 1.1f, 1.1f);
            grow.duration = RiseSeconds;
            grow.ResetToBeginning();
        }
        // Kept in a field because the end of the routine, or GrantPendingNow, has to switch the
        // spin off again.
        crateSpin = crate.GetComponent<UISpinner>();
        if (crateSpin is not null) crateSpin.enabled = true;
        crate.Show();
        move?.PlayForward();
        grow?.PlayForward();
        return RiseSeconds;
    }

    /// <summary>
    /// Without a throw point the world position comes back unconverted; TweenCrateIntoPosition then
    /// gives up before using it.
    /// </summary>
    private static Vector3 LocalToThrowPoint(Vector3 world)
    {
        var point = ThrowPoint();
        return point is null ? world : point.InverseTransformPoint(world);
    }

    /// <summary>
    /// The icon stays hidden until the tap or its timeout, then appears as the crate bursts, stays
    /// for timeToShowWeapon and flies to the ruby widget for Bucks or to the left toolbox for other
    /// rewards.
    /// </summary>
    private IEnumerator IconRoutine(Reward reward)
    {
        isShowing = true;
        yield return Wait(TweenCrateIntoPosition(LocalToThrowPoint(reward.worldPos)));
        yield return WaitForTap();
        if (IsAlive(crateSprite)) crateSprite!.enabled = true;
        if (IsAlive(scaleTween)) scaleTween!.PlayForward();
        if (IsAlive(PopupCrate.instance)) PopupCrate.instance!.Explode();
        yield return Wait(timeToShowWeapon);
        var hud = Hud.instance;
        Transform? target = null;
        if (IsAlive(hud)) target = reward.weapon == GrenadeType.Bucks ? hud!.rubyWidget?.transform : hud!.leftToolbox;
        float flight = FlightSeconds;
        if (IsAlive(moveOutTween))
        {
            var parent = transform.parent;
            // The tween works in the parent's space, so the target is converted and then lowered
            // by 200 units: a target at (300, 150, 0) there gives (300, -50, 0). Without a target
            // or parent the tween keeps its earlier end point.
            if (IsAlive(target) && parent is not null) moveOutTween!.to = parent.InverseTransformPoint(target!.position) - new Vector3(0f, 200f, 0f);
            moveOutTween!.ResetToBeginning();
            moveOutTween.PlayForward();
            flight = moveOutTween.duration;
        }
        if (IsAlive(scaleTween)) scaleTween!.PlayReverse();
        // The extra 0.1 s lets the flight finish before the icon is hidden.
        yield return Wait(flight + 0.1f);
        if (IsAlive(crateSpin)) crateSpin!.enabled = false;
        if (IsAlive(crateSprite)) crateSprite!.enabled = false;
        Land(reward);
    }

    private IEnumerator CrateModelRoutine(Reward reward)
    {
        isShowing = true;
        // Begin takes this path only with a model in hand. The local copy outlives the field,
        // which ReturnModel clears.
        var m = model!;
        yield return Wait(TweenCrateIntoPosition(m.transform.localPosition));
        yield return WaitForTap();
        AddModelMotion(m);
        modelMove!.from = RaisedPosition;
        // This move is not played yet. For Bucks its Y is what GemTarget builds on: -0.5 + 4 =
        // 3.5; other weapons get a new end point before the flight.
        modelMove.to = new Vector3(0f, -0.5f, 0f);
        modelMove.ResetToBeginning();
        m.transform.localPosition = RaisedPosition;
        modelScale!.from = new Vector3(0.9f, 0.9f, 0.9f);
        float size = reward.weapon == GrenadeType.Nuke ? 0.5f : 1f;
        modelScale.to = new Vector3(size, size, size);
        modelScale.ResetToBeginning();
        modelScale.PlayForward();
        m.StartFuse();
        modelSpin!.enabled = true;
        yield return Beat;
        if (IsAlive(PopupCrate.instance)) PopupCrate.instance!.Explode();
        if (reward.weapon == GrenadeType.Bucks)
        {
            yield return GemDelay;
            PlayGem();
        }
        yield return Wait(timeToShowWeapon);
        modelMove.to = reward.weapon == GrenadeType.Bucks ? GemTarget(modelMove.to) : new Vector3(0f, -0.5f, -1f);
        modelMove.PlayForward();
        modelScale.PlayReverse();
        yield return Wait(modelMove.duration + 0.1f);
        if (IsAlive(m)) m.StopFuse();
        // Must come before Land: Land may begin the next waiting reward, which puts a new model in
        // the same field, and that one would be returned instead.
        ReturnModel();
        if (IsAlive(crateSpin)) crateSpin!.enabled = false;
        Land(reward);
    }

    /// <summary>
    /// With no crate to tap, the model itself rises from where it was spawned, and the same tweens
    /// are then re-aimed for the flight out.
    /// </summary>
    private IEnumerator NoCrateRoutine(Reward reward)
    {
        isShowing = true;
        var m = model!;
        AddModelMotion(m);
        var point = ThrowPoint();
        // Keeps the world position, so the local position read below is the spawn point as seen
        // from the throw point.
        if (point is not null) m.transform.SetParent(point, true);
        m.transform.localScale = Vector3.Zero;
        modelMove!.from = m.transform.localPosition;
        modelMove.to = RaisedPosition;
        modelMove.ResetToBeginning();
        modelScale!.from = new Vector3(0.9f, 0.9f, 0.9f);
        modelScale.to = new Vector3(1.1f, 1.1f, 1.1f);
        modelScale.ResetToBeginning();
        modelSpin!.enabled = true;
        modelMove.PlayForward();
        modelScale.PlayForward();
        yield return Wait(FlightSeconds);
        if (reward.weapon == GrenadeType.Bucks)
        {
            yield return GemDelay;
            PlayGem();
        }
        yield return Wait(timeToShowWeapon);
        // Here the earlier end point is RaisedPosition, so gems climb to 1.7 + 4 = 5.7; other
        // rewards drop to the side given by rightSide.
        var to = reward.weapon == GrenadeType.Bucks ? GemTarget(modelMove.to) : new Vector3(0f, -0.5f, reward.rightSide ? 1f : -1f);
        modelMove.from = m.transform.localPosition;
        modelMove.to = to;
        modelMove.ResetToBeginning();
        modelMove.PlayForward();
        modelScale.from = new Vector3(1.1f, 1.1f, 1.1f);
        modelScale.to = new Vector3(0.9f, 0.9f, 0.9f);
        modelScale.ResetToBeginning();
        modelScale.PlayForward();
        yield return Wait(modelMove.duration + 0.1f);
        ReturnModel();
        Land(reward);
    }

    /// <summary>
    /// The components start disabled so that nothing moves before a routine has set the end points,
    /// and they follow the time scale.
    /// </summary>
    private void AddModelMotion(Grenade m)
    {
        var go = m.gameObject;
        modelMove = go.AddComponent<TweenPosition>();
        modelMove.duration = FlightSeconds;
        modelMove.ignoreTimeScale = false;
        modelMove.enabled = false;
        modelScale = go.AddComponent<TweenScale>();
        modelScale.duration = FlightSeconds;
        modelScale.ignoreTimeScale = false;
        modelScale.enabled = false;
        modelSpin = go.AddComponent<UISpinner>();
        modelSpin.rotationsPerSecond = new Vector3(0f, 0.65f, 0f);
        modelSpin.ignoreTimeScale = false;
        modelSpin.enabled = false;
    }

    /// <summary>Up by 4 and across the screen toward the gem counter (the throw point's z axis runs
    /// across the screen).</summary>
    private static Vector3 GemTarget(Vector3 to)
    {
        var hud = Hud.instance;
        float v = 0f;
        if (IsAlive(hud) && IsAlive(hud!.rubyWidget) && IsAlive(hud.hudCamera) && Screen.width > 0)
            v = hud.hudCamera!.WorldToScreenPoint(hud.rubyWidget!.transform.position).X / Screen.width * 5f - 2.5f;
        return new Vector3(0f, to.Y + 4f, v);
    }

    private static void PlayGem()
    {
        var sound = SoundManager.instance;
        if (IsAlive(sound)) sound!.PlaySoundFromResources(GemSound, null, true, 1f, false);
    }

    /// <summary>The model goes back to its pool at full size, without the motion it was given.</summary>
    private void ReturnModel()
    {
        var m = model;
        model = null;
        if (IsAlive(modelMove)) Destroy(modelMove!);
        if (IsAlive(modelScale)) Destroy(modelScale!);
        if (IsAlive(modelSpin)) Destroy(modelSpin!);
        modelMove = null;
        modelScale = null;
        modelSpin = null;
        // An icon reward has no model, so GrantPendingNow can get here with nothing to return.
        if (!IsAlive(m)) return;
        m!.StopFuse();
        m.alreadyCollected = false;
        var manager = GrenadeManager.instance;
        if (IsAlive(manager)) manager!.CollectGrenade(m);
        m.transform.localScale = Vector3.One;
    }

    /// <summary>After a grant: a weapon's first drop asks the (never shown) preview button to stay up;
    /// later drops offer to equip it, and the toolbox overrides clear five seconds on.</summary>
    private void AfterGrant(GrenadeType weapon, int seen)
    {
        // The seen count is the one from before this grant, so 0 means a first drop; gems have no
        // weapon button.
        if (weapon == GrenadeType.Bucks) return;
        var hud = Hud.instance;
        if (!IsAlive(hud)) return;
        var button = hud!.previewButtonLeft;
        if (seen == 0)
        {
            if (IsAlive(button)) button!.ActivateAndLeaveUp(weapon, false, false);
            return;
        }
        if (IsAlive(button)) ShowWeaponButtonIfNecessary(button!, weapon);
        if (gameObject.activeInHierarchy) StartRoutine(ClearToolboxOverrides());
    }

    private static void ShowWeaponButtonIfNecessary(WeaponPreviewButton button, GrenadeType droppedType)
    {
        var manager = GrenadeManager.instance;
        var current = IsAlive(manager) ? manager!.currentWeapon : GrenadeType.None;
        // Mallet and ElecFence are judged by their own state, not by currentWeapon: offered unless
        // the big mallet or the fence is already active. Other types are offered when they differ
        // from the current weapon.
        bool offer = droppedType switch
        {
            GrenadeType.Mallet => !(IsAlive(MalletManagerFix.instance) && MalletManagerFix.instance!.currMalletType == Mallet.MalletType.Big),
            GrenadeType.ElecFence => !(IsAlive(ElectricFence.instance) && ElectricFence.instance!.IsActive()),
            _ => droppedType != current,
        };
        if (!offer) return;
        button.ActivateForEquip(droppedType, false, false, 6f);
        button.SetForEquip();
    }

    private IEnumerator ClearToolboxOverrides()
    {
        yield return CleanUpWait;
        // Looked up after the wait because the HUD may have gone in those five seconds.
        var hud = Hud.instance;
        if (!IsAlive(hud)) yield break;
        hud!.rightToolboxOverride = null;
        hud.leftToolboxOverride = null;
    }
}
