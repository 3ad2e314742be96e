/*
 * Buttons and keyboard shortcuts share these strings as the case labels of one switch, so each
 * value must stay distinct; an unmatched name is ignored without a warning.
 */
namespace Longhaul.Game.Driving;

/// <summary>The command names the driving scene's buttons send to <see cref="PlayHandler.OnPlayUiButtons"/>; matched exactly.</summary>
public static class PlayCommands
{
    public const string OnPauseClick = "OnPauseClick";
    public const string OnHorn = "OnHorn";
    public const string OnSeatbelt = "OnSeatbelt";
    public const string CameraCounter = "CameraCounter";
    public const string CameraZoomSlider = "CameraZoomSlider";
    public const string ChangeControl = "ChangeControl";
    public const string OnAttachTrailer = "OnAttachTrailer";
    /// <summary>
    /// Has no effect unless a drive is running and the toll of 200 can be spent.
    /// </summary>
    public const string PayToolTax = "PayToolTax";
    public const string OnDoubleYourReward = "OnDoubleYourReward";
    public const string CancelRewardPopUp = "CancelRewardPopUp";
}
