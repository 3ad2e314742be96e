using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;
using Longhaul.Packages.Ads;
using static Longhaul.Content.Menu.UiKit;

namespace Longhaul.Content.Menu;

/// <summary>
/// The local ad service lives for the whole run: the first scene that needs it makes it, with the screen its
/// advertisements are drawn on built under it, so the screen survives scene loads with it.
/// </summary>
public static class AdServiceBuilder
{
    /// <summary>Above every canvas of the scenes, so an advertisement covers the whole game and takes every click.</summary>
    public const int AdCanvasSortOrder = 1000;

    public const string Headline = "LONGHAUL";
    public const string Pitch = "Haul freight coast to coast in the truck you earned. Your next job is waiting.";

    static readonly Colour Night = Colour.FromBytes(8, 12, 20);
    static readonly Colour Road = Colour.FromBytes(44, 50, 60);
    static readonly Colour Cab = Colour.FromBytes(236, 150, 24);
    static readonly Colour Trailer = Colour.FromBytes(222, 228, 236);
    static readonly Colour Tyre = Colour.FromBytes(34, 36, 42);
    static readonly Colour Hub = Colour.FromBytes(150, 156, 166);

    public static LocalAdService EnsureService(SceneBuilder b)
    {
        var existing = b.Runtime.FindFirst<LocalAdService>();
        if (existing is not null) return existing;
        var service = b.Create<LocalAdService>("AdService");
        BuildOverlay(b, service);
        return service;
    }

    static void BuildOverlay(SceneBuilder b, LocalAdService service)
    {
        var overlay = service.Owner.Add<LocalAdOverlay>();
        overlay.Service = service;

        var canvas = b.Create<UiCanvas>("AdCanvas", service.Owner);
        canvas.SortOrder = AdCanvasSortOrder;
        overlay.Screen = canvas.Owner;

        var screen = b.Screen("AdScreen", canvas.Owner, Night).Owner;
        b.Label("AdTag", screen, UiAnchor.TopLeft, new Vector2(40, 36), new Vector2(200, 44), "AD", MenuStyle.Small, bold: true, MenuStyle.MutedText, UiTextAlign.Left);

        var card = b.Panel("AdCard", screen, UiAnchor.Center, new Vector2(0, -30), new Vector2(1300, 700), MenuStyle.Card, 32f).Owner;
        BuildTruck(b, card);
        overlay.Headline = b.Label("AdHeadline", card, UiAnchor.Top, new Vector2(0, 300), new Vector2(1200, 140), Headline, MenuStyle.Title, bold: true, MenuStyle.Gold);
        overlay.Pitch = b.Label("AdPitch", card, UiAnchor.Top, new Vector2(0, 460), new Vector2(1100, 110), Pitch, MenuStyle.Body, colour: MenuStyle.Text);
        overlay.Pitch.Wrap = true;
        overlay.Countdown = b.Label("AdCountdown", card, UiAnchor.Bottom, new Vector2(0, -40), new Vector2(900, 70),
            LocalAdOverlay.CountdownText((int)MathF.Ceiling(service.CountdownSeconds)), MenuStyle.Heading * 0.8f, bold: true, MenuStyle.Highlight);

        // Always pressable: leaving early is the player's choice, it only forgoes the reward.
        overlay.CloseButton = b.CommandButton("AdCloseButton", screen, UiAnchor.TopRight, new Vector2(-40, 36), new Vector2(240, 90),
            "CLOSE", LocalAdOverlay.CloseCommand, overlay.OnButtonClick, Tone.Secondary);
    }

    // A little truck on a road, drawn from plain shapes: the advertisement needs no picture files.
    static void BuildTruck(SceneBuilder b, SceneObject card)
    {
        Shape(b, "AdRoad", card, new Vector2(0, 252), new Vector2(1100, 12), Road, 6f);
        Shape(b, "AdChassis", card, new Vector2(-20, 204), new Vector2(700, 16), Tyre, 4f);
        Shape(b, "AdTrailer", card, new Vector2(-110, 128), new Vector2(520, 150), Trailer, 10f);
        Shape(b, "AdCab", card, new Vector2(250, 144), new Vector2(170, 120), Cab, 18f);
        Shape(b, "AdWindow", card, new Vector2(290, 118), new Vector2(70, 46), Road, 8f);
        foreach (float x in (ReadOnlySpan<float>)[-300f, -226f, 40f, 290f])
        {
            Shape(b, "AdWheel", card, new Vector2(x, 215), new Vector2(62, 62), Tyre, 31f);
            Shape(b, "AdHub", card, new Vector2(x, 215), new Vector2(24, 24), Hub, 12f);
        }
    }

    static void Shape(SceneBuilder b, string name, SceneObject parent, Vector2 offset, Vector2 size, Colour colour, float radius)
    {
        var image = b.Create<UiImage>(name, parent);
        image.Rect.Pin(UiAnchor.Top, offset - new Vector2(0, size.Y / 2f), size);
        image.Color = colour;
        image.CornerRadius = radius;
    }
}
