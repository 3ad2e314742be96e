namespace Longhaul.Engine.Physics;

/// <summary>A callback owed to both sides once the step is over.</summary>
internal readonly record struct ContactEvent(ContactKind Kind, Collider A, Collider B);
