using Longhaul.Engine.Core;

namespace Longhaul.Game.World;

/// <summary>The trailer's handler: it switches the trailer's traffic collider on, so AI traffic notices the trailer too.</summary>
public sealed class TrailerHandler : Behaviour
{
    public SceneObject? TrailerAttachmenntPoint;
    public SceneObject? TrailerCarStand1;
    public SceneObject? TrailerCarStand2;
    public SceneObject? CarPos1;
    public SceneObject[] Vehicles = [];
    public SceneObject[] StandPoint = [];

    /// <summary>A collider that wakes the traffic zones; may be left unassigned.</summary>
    public SceneObject? TraficCollider;

    protected override void OnCreate() { }

    protected override void OnFirstFrame()
    {
        if (TraficCollider.Exists()) TraficCollider.Show();
    }

    /// <summary>
    /// Puts the second part of the first vehicle on the car stand's pose. Nothing in the game calls it; a scene
    /// that carries vehicles on the trailer may.
    /// </summary>
    public void PlaceOnStand()
    {
        Log.Info("dddddddddddddd");
        if (Vehicles.Length == 0 || !Vehicles[0].Exists() || Vehicles[0].ChildCount < 2 || !CarPos1.Exists()) return;
        Vehicles[0].GetChild(1).Transform.SetPose(CarPos1.Transform.Position, CarPos1.Transform.Rotation);
    }
}
