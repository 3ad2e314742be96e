using System.Numerics;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;
using Longhaul.Packages.VehicleInput;
using Longhaul.Packages.Vehicles;

namespace Longhaul.Content.Sandbox;

/// <summary>
/// The on-screen driving controls on their own canvas: gas and brake pedals bottom right, left and right buttons
/// and the steering wheel bottom left, and the input provider that reads them with the keyboard and gamepad.
/// </summary>
public static class DrivingControls
{
    public const string Gas = "Gas", Brake = "Brake", Left = "Left", Right = "Right";

    public static VehicleInputProvider Build(SceneBuilder b, VehicleSceneManager sceneManager, bool steerWithButtons = true)
    {
        var canvas = b.Create<UiCanvas>("DrivingControls");
        canvas.SortOrder = 10;
        canvas.Navigable = false;
        var provider = b.Create<VehicleInputProvider>("VehicleInput");
        provider.SceneManager = sceneManager;
        provider.GasButton = Pedal(b, canvas, Gas, "GAS", new Vector2(-60f, -60f), new Vector2(170f, 260f), Colour.FromBytes(40, 160, 70));
        provider.BrakeButton = Pedal(b, canvas, Brake, "BRAKE", new Vector2(-260f, -60f), new Vector2(170f, 200f), Colour.FromBytes(190, 50, 40));
        provider.LeftButton = Pedal(b, canvas, Left, "<", new Vector2(60f, -60f), new Vector2(180f, 180f), Colour.FromBytes(60, 90, 150));
        provider.RightButton = Pedal(b, canvas, Right, ">", new Vector2(270f, -60f), new Vector2(180f, 180f), Colour.FromBytes(60, 90, 150));
        var area = b.Create<UiDragArea>("SteeringWheel", canvas.Owner);
        area.Rect.Pin(UiAnchor.BottomLeft, new Vector2(560f, -60f), new Vector2(300f, 300f));
        area.Color = Colour.Transparent;
        var picture = b.Create<UiImage>("SteeringWheelPicture", area.Owner);
        picture.Rect.Fill();
        picture.Texture = SteeringWheelPicture.Texture;
        var wheel = area.Owner.Add<SteeringWheel>();
        wheel.Picture = picture;
        wheel.Area = area;
        provider.SteeringWheel = wheel;
        provider.OnControlClick(steerWithButtons);
        return provider;
    }

    static UiButton Pedal(SceneBuilder b, UiCanvas canvas, string command, string caption, Vector2 offset, Vector2 size, Colour colour)
    {
        var button = b.Create<UiButton>(command, canvas.Owner);
        var label = b.Create<UiLabel>(command + "Caption", button.Owner);
        label.Rect.Fill();
        label.Text = caption;
        label.FontSize = caption.Length == 1 ? 72f : 36f;
        label.Bold = true;
        button.Command = command;
        button.NormalColor = colour;
        // Pedals are held, not clicked: their side of the screen is the anchor, bottom right or bottom left.
        var anchor = offset.X < 0f ? UiAnchor.BottomRight : UiAnchor.BottomLeft;
        button.Rect.Pin(anchor, offset, size);
        return button;
    }
}
