using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.World;

/// <summary>
/// A soft dark patch on the ground under a moving thing (a truck, a trailer): a see-through disc that keeps under
/// its owner, lies on whatever the ground is there, and fades as the owner rises off it. Put it on a child object
/// with <see cref="SoftShadow.AddTo"/>.
/// </summary>
public sealed class SoftShadow : Behaviour
{
    const float MaxHeight = 6f;

    static readonly Lazy<Mesh> s_disc = new(() => Disc(24));

    Material _material = null!;

    /// <summary>The object whose shadow this is.</summary>
    public SceneObject Caster { get; set; } = null!;

    /// <summary>Width (across) and length (along the caster) of the patch, metres.</summary>
    public Vector2 Size { get; set; } = new(3f, 7f);

    public float Darkness { get; set; } = 0.45f;

    /// <summary>Adds a shadow object for <paramref name="caster"/> (not as its child, so that it does not tilt with it).</summary>
    public static SoftShadow AddTo(SceneObject caster, Vector2 size, float darkness = 0.45f)
    {
        var shadowObject = caster.Runtime.CreateObject($"{caster.Name} shadow");
        var renderer = shadowObject.Add<MeshRenderer>();
        renderer.Mesh = s_disc.Value;
        var material = new Material($"{caster.Name} shadow", new Colour(0f, 0f, 0f, darkness));
        renderer.Material = material;
        var shadow = shadowObject.Add<SoftShadow>();
        shadow.Caster = caster;
        shadow.Size = size;
        shadow.Darkness = darkness;
        shadow._material = material;
        return shadow;
    }

    protected override void OnAfterFrame()
    {
        if (Caster is null || Caster.IsDestroyed) return;
        Vector3 at = Caster.Transform.Position;
        Vector3 forward = Caster.Transform.Forward with { Y = 0f };
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        float height = MaxHeight;
        Vector3 ground = at;
        Vector3 normal = Vector3.UnitY;
        if (Runtime.Physics.RayCast(at + Vector3.UnitY * 1f, -Vector3.UnitY, MaxHeight + 1f, out RayHit hit, ignore: Caster.Get<RigidBody>()))
        {
            ground = hit.Point;
            normal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : Vector3.UnitY;
            height = MathF.Max(0f, at.Y - hit.Point.Y);
        }
        float fade = Math.Clamp(1f - height / MaxHeight, 0f, 1f);
        if (_material is not null) _material.Colour = new Colour(0f, 0f, 0f, Darkness * fade);
        // Lie on the surface a few centimetres up, turned with the caster.
        Vector3 right = Vector3.Normalize(Vector3.Cross(normal, forward));
        Vector3 along = Vector3.Cross(right, normal);
        var basis = new Matrix4x4(right.X, right.Y, right.Z, 0, normal.X, normal.Y, normal.Z, 0, along.X, along.Y, along.Z, 0, 0, 0, 0, 1);
        Transform.SetPose(ground + normal * 0.05f, Quaternion.CreateFromRotationMatrix(basis));
        Transform.LocalScale = new Vector3(Size.X, 1f, Size.Y);
    }

    /// <summary>A unit disc (diameter 1) facing up, its rim faded out by vertex colour so the edge looks soft.</summary>
    static Mesh Disc(int segments)
    {
        var positions = new List<Vector3> { Vector3.Zero };
        var colours = new List<Colour> { Colour.White };
        var indices = new List<ushort>();
        for (int ring = 1; ring <= 2; ring++)
        {
            float r = ring == 1 ? 0.32f : 0.5f;
            for (int s = 0; s < segments; s++)
            {
                positions.Add(MapMath.Direction(360f * s / segments) * r);
                colours.Add(ring == 1 ? Colour.White : new Colour(1f, 1f, 1f, 0f));
            }
        }
        for (int s = 0; s < segments; s++)
        {
            int a = 1 + s, b = 1 + (s + 1) % segments;
            indices.AddRange([0, (ushort)a, (ushort)b]);
            int oa = 1 + segments + s, ob = 1 + segments + (s + 1) % segments;
            indices.AddRange([(ushort)a, (ushort)oa, (ushort)ob, (ushort)a, (ushort)ob, (ushort)b]);
        }
        var normals = new Vector3[positions.Count];
        Array.Fill(normals, Vector3.UnitY);
        return new Mesh("SoftShadow", [.. positions], normals, new Vector2[positions.Count], [.. indices], [.. colours]);
    }
}
