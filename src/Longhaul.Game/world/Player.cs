using Longhaul.Engine.Animation;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scheduling;
using Longhaul.Game.Ads;
using Longhaul.Game.Driving;
using Longhaul.Game.State;

namespace Longhaul.Game.World;

/// <summary>
/// The behaviour on the player's truck: it makes the scene's follow object track the truck, carries the truck's
/// traffic collider, and reacts to the zones the truck drives through: the parking bay with its gauge, toll plazas
/// with their pop-up and gate, barriers that lift while the truck passes, and failure zones.
/// </summary>
public sealed class Player : Behaviour
{
    const string RollBackSequence = "RollBack";

    /// <summary>Gauge rise per physics step spent in the bay: from empty the 199th step fills it (4 s at 50 steps a second).</summary>
    const float GaugeRise = 0.005f;

    /// <summary>32-bit sums of the rise stay just below this after 198 steps, so the 199th completes.</summary>
    const float GaugeFull = 0.99f;

    const float GaugeFall = 0.01f;
    const float RollBackWait = 0.001f;
    const float GaugeEmpty = 0.05f;

    const string VehicleTag = "Vehicle";
    const string FailureTag = "GameOver";
    const string BayTag = "FinalStop";
    const string BarrierTag = "barrier";
    const string TollTag = "ToolPlaza";

    /// <summary>A toll has just been paid; the truck opens the gate on its next frame and clears this.</summary>
    public static bool IsParkingTicketPaid;

    /// <summary>A collider that rides with the truck and wakes the traffic zones; may be left unassigned.</summary>
    public SceneObject? TraficCollider;

    /// <summary>The toll pop-up that offers the payment.</summary>
    public SceneObject ToolPlazaPopUp = null!;

    /// <summary>The toll zone entered last: its box collider blocks the way and its animator lifts the arm.</summary>
    public SceneObject? ParkingGate;

    PlayHandler? _PlayHndler;
    FollowPlayer? _followPlayer;
    readonly ZoneVisits _zones = new();

    protected override void OnCreate()
    {
        Sequences.Define(RollBackSequence, RollBack);
        Sequences.Define(nameof(LoadingAdC), LoadingAdC);
        _followPlayer = Runtime.FindFirst<FollowPlayer>();
        if (_followPlayer is null)
        {
            Log.Warn($"Player on '{Owner.Name}': the scene has no shown FollowPlayer, so nothing follows the truck.");
            return;
        }
        _followPlayer.SetTarget(Transform);
    }

    protected override void OnFirstFrame()
    {
        if (TraficCollider.Exists())
        {
            TraficCollider.Show();
            TraficCollider.Transform.SetPose(Transform.Position, Transform.Rotation);
            TraficCollider.Transform.SetParent(Transform, keepWorldPose: true);
        }
        _PlayHndler = Runtime.FindFirst<PlayHandler>();
    }

    protected override void OnFrame()
    {
        if (!IsParkingTicketPaid) return;
        IsParkingTicketPaid = false;
        if (ParkingGate.Exists())
        {
            var gateCollider = ParkingGate.Get<BoxCollider>();
            if (gateCollider is not null) gateCollider.Enabled = false;
        }
        ToolPlazaPopUp.Hide();
        ParkingGate?.Get<Animator>()?.SetBool("IsOpen", true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Owner.HasTag(VehicleTag)) return;
        if (!_zones.Enter(other, Runtime.Physics.StepCount)) return;
        var zone = other.Owner;
        if (zone.HasTag(FailureTag))
        {
            // A failure zone is spent on first contact, even before the drive runs.
            var box = ZoneBox(other);
            if (box is null) return;
            box.Enabled = false;
            if (FindPlayHandler() is { IsDriveRunning: true } playHandler) playHandler.Sequences.Start("OnGameOverCo", 2f);
        }
        else if (zone.HasTag(BayTag))
        {
            if (FindPlayHandler() is not { } playHandler || playHandler.HasJobEnded) return;
            Sequences.Stop(RollBackSequence);
            playHandler.ParkingImage.Show();
        }
        else if (zone.HasTag(BarrierTag))
        {
            SetBarrier(zone, true, reportMissing: true);
        }
        else if (zone.HasTag(TollTag))
        {
            ToolPlazaPopUp.Show();
            ParkingGate = zone;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!Owner.HasTag(VehicleTag)) return;
        if (!_zones.Stay(other, Runtime.Physics.StepCount)) return;
        var zone = other.Owner;
        if (zone.HasTag(BayTag)) FillGauge(other);
        else if (zone.HasTag(BarrierTag)) SetBarrier(zone, true, reportMissing: false);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (!Owner.HasTag(VehicleTag)) return;
        if (!_zones.Leave(other)) return;
        var zone = other.Owner;
        if (zone.HasTag(BayTag)) Sequences.Start(RollBackSequence);
        else if (zone.HasTag(BarrierTag)) SetBarrier(zone, false, reportMissing: false);
    }

    void FillGauge(Collider bay)
    {
        var playHandler = FindPlayHandler();
        // The first ending wins: once the failure banner is up the bay no longer pays.
        if (playHandler is null || playHandler.HasJobEnded) return;
        var gauge = playHandler.ParkingFillImage;
        gauge.FillAmount += GaugeRise;
        if (gauge.FillAmount < GaugeFull) return;
        var box = ZoneBox(bay);
        if (box is null) return;
        box.Enabled = false;
        playHandler.OnLevelComplete();
        Prefs.SetInt(PrefKeys.Route(PlayHandler.WhichLocationSelected, PlayHandler.WhichRouteSelected), PlayHandler.WhichRouteSelected);
        Sequences.Start(nameof(LoadingAdC));
    }

    IEnumerator<Wait> RollBack()
    {
        var playHandler = FindPlayHandler();
        if (playHandler is null) yield break;
        var gauge = playHandler.ParkingFillImage;
        while (gauge.FillAmount >= GaugeEmpty)
        {
            yield return Wait.Seconds(RollBackWait);
            gauge.FillAmount -= GaugeFall;
        }
        gauge.FillAmount = 0f;
        playHandler.ParkingImage.Hide();
    }

    /// <summary>The short after-completion sequence: a pause, then the after-ad gate.</summary>
    public IEnumerator<Wait> LoadingAdC()
    {
        yield return Wait.RealSeconds(1.5f);
        AdsManager.Instance.ShowInterstitial();
        yield return Wait.Until(static () => AdsManager.Instance.MoveOnAfterAd());
    }

    // Looked up again only when the one found at the first frame is missing (a zone met before that frame, or a
    // controller destroyed): a search per physics step would walk the whole scene fifty times a second in the bay.
    PlayHandler? FindPlayHandler()
    {
        if (!_PlayHndler.Exists()) _PlayHndler = Runtime.FindFirst<PlayHandler>();
        return _PlayHndler;
    }

    // A barrier without its animator is said once, on the way in, rather than on every physics step inside it.
    void SetBarrier(SceneObject zone, bool open, bool reportMissing)
    {
        var animator = zone.Get<Animator>();
        if (animator is not null) animator.SetBool("IsEnter", open);
        else if (reportMissing) Log.Warn($"Barrier zone '{zone.Name}' has no animator to lift its arm.");
    }

    BoxCollider? ZoneBox(Collider zoneCollider)
    {
        var box = zoneCollider as BoxCollider ?? zoneCollider.Owner.Get<BoxCollider>();
        if (box is null) Log.Warn($"Zone '{zoneCollider.Owner.Name}' has no box collider to switch off.");
        return box;
    }
}
