using System.Numerics;

namespace Longhaul.Packages.Vehicles;

/// <summary>One wheel: a ray from its suspension mount down to the road, a spring and damper, and a tyre.</summary>
public sealed class RayCastWheel
{
    internal RayCastWheel(Vector3 mount, float radius, AxleSettings axle, int axleIndex)
    {
        Mount = mount;
        Radius = radius;
        Steered = axle.Steered;
        Driven = axle.Driven;
        Handbrake = axle.Handbrake;
        AxleIndex = axleIndex;
    }

    /// <summary>Top of the suspension, in the vehicle's own space.</summary>
    public Vector3 Mount { get; }

    public float Radius { get; }

    public bool Steered { get; }

    public bool Driven { get; }

    public bool Handbrake { get; }

    internal int AxleIndex { get; }

    internal float SpringRate;
    internal float DamperRate;
    internal float DesignLoad;

    /// <summary>Touching the ground this step.</summary>
    public bool Grounded { get; internal set; }

    /// <summary>Metres into the suspension travel.</summary>
    public float Compression { get; internal set; }

    /// <summary>Newtons the road pushes up on the wheel.</summary>
    public float Load { get; internal set; }

    /// <summary>The wheel's centre below its mount, in the vehicle's own space, for drawing it.</summary>
    public Vector3 Centre { get; internal set; }

    /// <summary>Road-wheel angle in degrees, positive to the right.</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Turned angle about the axle, radians, for drawing it rolling.</summary>
    public float Spin { get; internal set; }

    /// <summary>The tyre is sliding: the force it was asked for was more than its grip.</summary>
    public bool Sliding { get; internal set; }
}
