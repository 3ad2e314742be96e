namespace Longhaul.Engine.Input.Bindings;

/// <summary>
/// Actions that are listened to at the same time. A key may serve one action of each group (the arrows steer in
/// the drive and move the focus in the menus), never two of the same group.
/// </summary>
public enum BindingGroup
{
    Driving,
    Menu,
}
