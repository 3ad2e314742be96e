using Longhaul.Engine.Core;
using Longhaul.Engine.UI;
using Longhaul.Packages.Minimap;

namespace Longhaul.Content.Driving;

/// <summary>
/// A pause-panel switch for one of the route's helps on the road: the ribbon ahead of the truck or the next-turn
/// hint. Its caption says what a press will do.
/// </summary>
public sealed class RouteHelpSwitch : Behaviour
{
    public enum Help
    {
        Ribbon,
        TurnHint,
    }

    public MinimapRoute Route = null!;
    public Help Which;
    public UiLabel Caption = null!;
    public string OnText = "";
    public string OffText = "";

    protected override void OnCreate()
    {
        var button = Get<UiButton>();
        if (button is null) Log.Warn($"RouteHelpSwitch on '{Owner.Name}' has no button.");
        else button.Clicked += Toggle;
        Show();
    }

    protected override void OnEnable() => Show();

    void Toggle()
    {
        if (Which == Help.Ribbon) Route.ShowRibbon = !Route.ShowRibbon;
        else Route.ShowTurnHint = !Route.ShowTurnHint;
        Show();
    }

    void Show()
    {
        bool on = Which == Help.Ribbon ? Route.ShowRibbon : Route.ShowTurnHint;
        Caption.Text = on ? OnText : OffText;
    }
}
