using Longhaul.Game.Ads;
using Longhaul.Game.Driving;
using Longhaul.Game.Menu;
using Longhaul.Game.World;

namespace Longhaul.Game.State;

/// <summary>
/// The class-level state that carries the player's choices from scene to scene. It lives for one run of the
/// program; <see cref="Reset"/> is the one place that knows every such field of the game and puts each back to
/// its value at program start, which is what a test needs to play a fresh run in the same process. A field
/// added anywhere in the game without a line here fails a test that finds them all by reflection.
/// </summary>
public static class RunState
{
    public static void Reset()
    {
        MainUI.TruckShowing = 0;
        MainUI.TrailerShowing = 0;
        MainUI.PreviousTruck = 0;
        MainUI.PreviousTrailer = 0;
        MainUI.TotalMoney = 0;
        MainUI.IsTruckWithTrailer = false;
        MainUI.IsDropAble = true;
        MainUI.IsTrafficOn = true;
        MainUI.IsLogo = false;
        MainUI.WarnedStoredTruck = false;
        MainUI.WarnedStoredTrailer = false;
        MainUI.WarnedNoBrowser = false;
        AllTrailerCargo.SelectedCargo = 0;
        PlayHandler.WhichLocationSelected = 0;
        PlayHandler.WhichRouteSelected = 0;
        PlayHandler.IsSteering = false;
        Player.IsParkingTicketPaid = false;
        CargoDropHandler.IsCargoDrop = false;
        AdsManager.ForgetInstance();
    }
}
