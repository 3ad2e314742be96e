/*
 * Builds the driving screen's canvas and hands the parts that change during a drive to the
 * PlayHandler. Build makes the dashboard, the parking gauge and then the buttons, with
 * BuildControls adding pedals and steering under the same ScreenButtons group. Most buttons send a
 * command string to PlayHandler.OnPlayUiButtons, while pedals and steering are read by the
 * VehicleInputProvider. PlaygroundBuilder must run this before it builds the free-look camera,
 * which needs the MobileDrag object made here.
 */
using System.Numerics;
using Longhaul.Content.Menu;
using Longhaul.Content.Sandbox;
using Longhaul.Content.Sounds;
using Longhaul.Engine.Animation;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Core;
using Longhaul.Engine.Input.Bindings;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;
using Longhaul.Game.Driving;
using Longhaul.Game.World;
using Longhaul.Packages.VehicleInput;
using Longhaul.Packages.Vehicles;
using static Longhaul.Content.Menu.UiKit;

namespace Longhaul.Content.Driving;

/// <summary>
/// The driving screen: the in-drive buttons and on-screen controls (<c>ScreenButtons</c>, shown once the drive
/// runs), the dashboard, the parking gauge, the zoom slider and the drag area. The arrow keys drive here, so the
/// canvas takes no keyboard focus; every button has a key of its own instead.
/// </summary>
internal static class PlaygroundHud
{
    public const int SortOrder = 5;

    /// <summary>
    /// HudCommand gives these three to each round button. The seat-belt reminder also takes
    /// HudButton as its calm colour, so a calm belt button looks like its neighbours.
    /// </summary>
    static readonly Colour HudButton = Colour.FromBytes(20, 26, 36, 200);
    static readonly Colour HudButtonHover = Colour.FromBytes(48, 58, 74, 220);
    static readonly Colour HudButtonPressed = Colour.FromBytes(236, 150, 24, 230);

    /// <summary>The canvas everything of the driving screen is on.</summary>
    public static SceneObject Build(SceneBuilder b, PlayHandler play, VehicleSceneManager vehicles, VehicleController truck)
    {
        var canvas = b.Create<UiCanvas>("DrivingHud");
        canvas.SortOrder = SortOrder;
        canvas.Navigable = false;
        var root = canvas.Owner;

        BuildDashboard(b, play, root);
        // BuildDashboard has to come first, since it sets DashBoardCanvas and adds the gauges
        // looked up here. The gauges write nothing until they have a truck.
        play.DashBoardCanvas.GetInChildren<DashboardGauges>()!.Truck = truck;
        BuildParkingGauge(b, play, root);
        BuildScreenButtons(b, play, root, vehicles);
        return root;
    }

    static void BuildScreenButtons(SceneBuilder b, PlayHandler play, SceneObject root, VehicleSceneManager vehicles)
    {
        var buttons = b.Group("ScreenButtons", root);
        play.ScreenButtons = buttons;
        // One delegate serves the command buttons, so a new button needs a command that
        // OnPlayUiButtons knows, not a handler of its own.
        Action<string> send = play.OnPlayUiButtons;
        var keys = b.Runtime.Bindings;

        // The drag area is underneath every button, so a drag that starts on a button stays a press.
        var drag = b.Create<UiDragArea>("MobileDrag", buttons);
        // Offsets count downwards, so -60 lifts the area above the middle of the screen: it runs
        // from 340 above the centre to 220 below it.
        drag.Rect.Pin(UiAnchor.Center, new Vector2(0, -60), new Vector2(1100, 560));
        play.MobileDrag = drag.Owner;

        // The top row steps by 140, at 30, 170 and 310: buttons 120 wide with gaps of 20.
        HudCommand(b, buttons, "PauseButton", UiAnchor.TopLeft, new Vector2(30, 30), "II", PlayCommands.OnPauseClick, send, keys.KeyNameFor(InputAction.Pause));
        HudCommand(b, buttons, "CameraButton", UiAnchor.TopLeft, new Vector2(170, 30), "CAM", PlayCommands.CameraCounter, send, keys.KeyNameFor(InputAction.Camera));
        HudCommand(b, buttons, "HornButton", UiAnchor.Right, new Vector2(-30, 120), "HORN", PlayCommands.OnHorn, send, keys.KeyNameFor(InputAction.Horn));
        // The air horn sounds while held, a different horn on each press; the horn key sounds the truck's own horn.
        var airHorn = HudCommand(b, buttons, "AirHornButton", UiAnchor.Right, new Vector2(-30, -30), "AIR", "", _ => { }, null);
        airHorn.Owner.Add<AudioSource>();
        airHorn.Owner.Add<Horn>().Horns = [.. GameSounds.Horns];
        var seatBelt = HudCommand(b, buttons, "SeatBeltBtn", UiAnchor.TopLeft, new Vector2(310, 30), "BELT", PlayCommands.OnSeatbelt, send, keys.KeyNameFor(InputAction.SeatBelt));
        var reminder = seatBelt.Owner.Add<AudioSource>();
        reminder.Clip = GameSounds.Notification;
        reminder.Loop = true;
        reminder.Volume = 0.35f;
        // Nothing here calls Play. The sound starts when its source is enabled and repeats until
        // something stops or hides it.
        reminder.PlayWhenEnabled = true;
        var animator = seatBelt.Owner.Add<Animator>();
        // Blinking is on from the start, as a drive begins with the belt undone. The flag is found
        // by this exact text, so code that switches it must spell it the same.
        animator.DefineBool("Blink", true);
        var blink = seatBelt.Owner.Add<SeatBeltReminder>();
        blink.Button = seatBelt;
        blink.Calm = HudButton;
        blink.Alert = Colour.FromBytes(200, 40, 30, 230);
        play.SeatBeltBtn = seatBelt.Owner;

        var slider = b.Create<UiSlider>("CameraZoomSlider", buttons);
        slider.Rect.Pin(UiAnchor.TopRight, new Vector2(-24, 392), new Vector2(340, 40));
        // The framing fits the range to the chase distance half a second in; until then this one holds.
        slider.Min = PlaygroundCameras.ChaseDistance;
        slider.Max = PlaygroundCameras.ChaseDistance + 10f;
        slider.Value = PlaygroundCameras.ChaseDistance;
        slider.FillColor = MenuStyle.Primary;
        // Only the command is sent, not the new distance; that has to be read from the slider,
        // which PlayHandler is given just below.
        slider.ValueChanged += _ => play.OnPlayUiButtons(PlayCommands.CameraZoomSlider);
        b.Label("ZoomCaption", buttons, UiAnchor.TopRight, new Vector2(-24, 436), new Vector2(340, 34), "CAMERA DISTANCE", MenuStyle.Small * 0.8f, bold: true, colour: MenuStyle.Text);
        play.CameraZoomSlider = slider;

        BuildControls(b, play, buttons, vehicles);
        // The drive runs once the start sequence shows them.
        buttons.Hide();
    }

    /// <summary>Pedals on the right, and one steering source on the left with the button that offers the other.</summary>
    static void BuildControls(SceneBuilder b, PlayHandler play, SceneObject buttons, VehicleSceneManager vehicles)
    {
        // With the in-drive buttons: the controls reach the truck only while the drive runs, not under the map
        // panel (whose arrow keys move the focus), a pause or an ending.
        var provider = b.Create<VehicleInputProvider>("VehicleInput", buttons);
        provider.SceneManager = vehicles;
        // GAS spans 40 to 210 from the right edge and BRAKE 240 to 410, which leaves 30 between
        // them. Both stand on the same line, and GAS is 60 taller.
        provider.GasButton = Pedal(b, buttons, DrivingControls.Gas, "GAS", UiAnchor.BottomRight, new Vector2(-40, -40), new Vector2(170, 260), MenuStyle.Good);
        provider.BrakeButton = Pedal(b, buttons, DrivingControls.Brake, "BRAKE", UiAnchor.BottomRight, new Vector2(-240, -40), new Vector2(170, 200), Colour.FromBytes(190, 50, 40));

        // The arrows get a group of their own so that one call shows or hides both.
        var arrows = b.Group("ArrowsControl", buttons);
        provider.LeftButton = Pedal(b, arrows, DrivingControls.Left, "<", UiAnchor.BottomLeft, new Vector2(40, -40), new Vector2(180, 180), MenuStyle.Secondary);
        provider.RightButton = Pedal(b, arrows, DrivingControls.Right, ">", UiAnchor.BottomLeft, new Vector2(250, -40), new Vector2(180, 180), MenuStyle.Secondary);
        play.ArrowsControl = arrows;

        var steering = b.Group("SteeringControl", buttons);
        var area = b.Create<UiDragArea>("SteeringWheel", steering);
        // The wheel takes the same bottom-left corner as the arrows, so the two groups must not be
        // shown together.
        area.Rect.Pin(UiAnchor.BottomLeft, new Vector2(40, -40), new Vector2(330, 330));
        var picture = b.Create<UiImage>("SteeringWheelPicture", area.Owner);
        picture.Rect.Fill();
        picture.Texture = SteeringWheelPicture.Texture;
        var wheel = area.Owner.Add<SteeringWheel>();
        wheel.Picture = picture;
        wheel.Area = area;
        provider.SteeringWheel = wheel;
        play.SteeringControl = steering;

        Action<string> send = play.OnPlayUiButtons;
        // SteerB and ArrowB share one place and one command, and each names the steering it leads
        // to, so only one may be shown. At 400 up they clear the wheel, whose top is at 370.
        play.SteerB = HudCommand(b, buttons, "SteerB", UiAnchor.BottomLeft, new Vector2(40, -400), "WHEEL", PlayCommands.ChangeControl, send, null).Owner;
        play.ArrowB = HudCommand(b, buttons, "ArrowB", UiAnchor.BottomLeft, new Vector2(40, -400), "ARROWS", PlayCommands.ChangeControl, send, null).Owner;

        // The layout on screen matches the flag the last scene left, so the first switch goes the way it reads.
        bool arrowsActive = PlayHandler.IsSteering;
        // A true IsSteering means arrows: the arrows and the WHEEL button show, while the wheel
        // and the ARROWS button hide. False turns all four round.
        arrows.SetShown(arrowsActive);
        play.SteerB.SetShown(arrowsActive);
        steering.SetShown(!arrowsActive);
        play.ArrowB.SetShown(!arrowsActive);
        // The provider gets the same flag as the layout, so the steering it reads is the one on
        // screen. It is told only after its buttons and wheel are set.
        provider.OnControlClick(arrowsActive);
        play.InputProvider = provider;
    }

    static void BuildDashboard(SceneBuilder b, PlayHandler play, SceneObject root)
    {
        var dash = b.Group("DashBoardCanvas", root);
        play.DashBoardCanvas = dash;
        var card = b.Panel("DashCard", dash, UiAnchor.Bottom, new Vector2(0, -24), new Vector2(560, 170), Colour.FromBytes(12, 16, 24, 210), 28f);
        // The card only shows things, so presses and drags pass through it.
        card.BlocksPointer = false;
        var gauges = card.Owner.Add<DashboardGauges>();
        // The "0", "N" and "0" here last only until the first frame with a truck. DashboardGauges
        // starts from values no read-out can have, so it then writes all three labels.
        gauges.Speed = b.Label("Speed", card.Owner, UiAnchor.TopLeft, new Vector2(20, 8), new Vector2(190, 100), "0", MenuStyle.Title * 0.75f, bold: true);
        b.Label("SpeedUnit", card.Owner, UiAnchor.TopLeft, new Vector2(20, 104), new Vector2(190, 36), "km/h", MenuStyle.Small, colour: MenuStyle.MutedText);
        var dial = b.Create<UiImage>("GearDial", card.Owner);
        dial.Rect.Pin(UiAnchor.Top, new Vector2(0, 18), new Vector2(112, 112));
        dial.Color = Colour.FromBytes(40, 48, 60);
        dial.CornerRadius = 56f;
        // The dial covers 18 to 130 and the letter 28 to 120, so both centre on 74; move them
        // together.
        gauges.Gear = b.Label("Gear", card.Owner, UiAnchor.Top, new Vector2(0, 28), new Vector2(112, 92), "N", MenuStyle.Heading, bold: true, MenuStyle.Gold);
        gauges.Rpm = b.Label("Rpm", card.Owner, UiAnchor.TopRight, new Vector2(-20, 20), new Vector2(190, 70), "0", MenuStyle.Heading * 0.8f, bold: true);
        b.Label("RpmUnit", card.Owner, UiAnchor.TopRight, new Vector2(-20, 92), new Vector2(190, 36), "rpm", MenuStyle.Small, colour: MenuStyle.MutedText);
        var track = b.Create<UiImage>("RpmTrack", card.Owner);
        track.Rect.Pin(UiAnchor.Bottom, new Vector2(0, -12), new Vector2(520, 12));
        track.Color = Colour.FromBytes(40, 48, 60);
        track.CornerRadius = 6f;
        var bar = b.Create<UiImage>("RpmBar", card.Owner);
        // The bar has the same rectangle as the track and is made after it, so it covers the track
        // as it fills. DashboardGauges fills it against 2600 rpm: 1300 gives a half.
        bar.Rect.Pin(UiAnchor.Bottom, new Vector2(0, -12), new Vector2(520, 12));
        bar.Color = MenuStyle.Primary;
        bar.CornerRadius = 6f;
        bar.FillAmount = 0f;
        gauges.RpmBar = bar;
    }

    /// <summary>
    /// Builds the gauge empty and hidden; PlayHandler gets the whole panel to show or hide and the
    /// fill to move as the truck stands in the bay.
    /// </summary>
    static void BuildParkingGauge(SceneBuilder b, PlayHandler play, SceneObject root)
    {
        var gauge = b.Panel("ParkingImage", root, UiAnchor.Top, new Vector2(0, 200), new Vector2(640, 120), MenuStyle.Card, 20f);
        gauge.BlocksPointer = false;
        b.Label("ParkingCaption", gauge.Owner, UiAnchor.Top, new Vector2(0, 10), new Vector2(600, 44), "HOLD STILL IN THE BAY", MenuStyle.Small, bold: true, MenuStyle.Gold);
        var track = b.Create<UiImage>("ParkingTrack", gauge.Owner);
        track.Rect.Pin(UiAnchor.Bottom, new Vector2(0, -20), new Vector2(580, 36));
        track.Color = Colour.FromBytes(40, 48, 60);
        track.CornerRadius = 18f;
        var fill = b.Create<UiImage>("ParkingFillImage", gauge.Owner);
        fill.Rect.Pin(UiAnchor.Bottom, new Vector2(0, -20), new Vector2(580, 36));
        fill.Color = MenuStyle.Good;
        fill.CornerRadius = 18f;
        fill.FillAmount = 0f;
        play.ParkingImage = gauge.Owner;
        play.ParkingFillImage = fill;
        gauge.Owner.Hide();
    }

    /// <summary>
    /// Makes one round button with an optional key hint. A null key means no hint, as for the air
    /// horn and the steering switches.
    /// </summary>
    static UiButton HudCommand(SceneBuilder b, SceneObject parent, string name, Vector2 anchor, Vector2 offset, string caption, string command,
        Action<string> send, string? key)
    {
        // Longer captions need the small style to fit 120 units: "II" gets the heading size, "CAM"
        // the small one.
        var button = b.CommandButton(name, parent, anchor, offset, new Vector2(120, 120), caption, command, send, Tone.Secondary, caption.Length > 2 ? MenuStyle.Small : MenuStyle.Heading);
        (button.NormalColor, button.HoverColor, button.PressedColor) = (HudButton, HudButtonHover, HudButtonPressed);
        button.CornerRadius = 60f;
        if (key is not null)
        {
            // The hint hangs below the button, from 4 to 36 under its edge, and as the button's
            // child it hides with it.
            var hint = b.Label(name + "Key", button.Owner, UiAnchor.Bottom, new Vector2(0, 36), new Vector2(120, 32), key, MenuStyle.Small, bold: true, colour: MenuStyle.Text);
            hint.Interactable = false;
        }
        return button;
    }

    /// <summary>
    /// Makes a button for a driving control. The command is both the object's name and the button's
    /// Command, and the caller hands the result to the input provider; no click handler is
    /// attached.
    /// </summary>
    static UiButton Pedal(SceneBuilder b, SceneObject parent, string command, string caption, Vector2 anchor, Vector2 offset, Vector2 size, Colour colour)
    {
        var button = b.Create<UiButton>(command, parent);
        button.Rect.Pin(anchor, offset, size);
        button.Command = command;
        button.NormalColor = colour.WithAlpha(0.8f);
        button.HoverColor = colour;
        button.PressedColor = colour.Faded(0.6f);
        button.CornerRadius = 24f;
        var label = b.Create<UiLabel>(command + "Caption", button.Owner);
        label.Rect.Fill();
        label.Text = caption;
        // A single sign such as "<" is drawn at 72, a word such as "BRAKE" at 36 so that it fits
        // the 170-wide pedal.
        label.FontSize = caption.Length == 1 ? 72f : 36f;
        label.Bold = true;
        return button;
    }
}
