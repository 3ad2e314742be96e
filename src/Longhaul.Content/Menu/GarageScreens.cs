/*
 * Builds the garage's choosing and buying screens once from GarageCatalogue, and leaves the pieces
 * the menu controller must show, hide or rewrite in MainUI's fields and lists. Build makes the
 * truck screen as the root group and passes it to the helpers, so the cargo panel, the trailer
 * screen and the job-start button hang under it and vanish with it. Fixed buttons send a
 * MenuCommands string through menu.OnButtonClick, while buttons made from the catalogue call a
 * MainUI method with their own index. That index ties buttons, highlights, sheets and prices
 * together, so the loops must add in catalogue order. The showcases must be built beforehand,
 * because the cargo buttons look at their models to tell whether they are chosen.
 */
using System.Numerics;
using Longhaul.Content.Catalogue;
using Longhaul.Engine.Core;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using static Longhaul.Content.Menu.UiKit;

namespace Longhaul.Content.Menu;

/// <summary>
/// The truck screen with its specification sheets and buy and play buttons; inside it the cargo panel, the
/// trailer screen and the job-start button, which only ever show on top of the truck screen.
/// </summary>
internal static class GarageScreens
{
    /// <summary>
    /// Shared inset of the right column; callers add only the height. The sheets start at 130 and
    /// are 330 high, so they end at 460, and the cargo panel starts at 480, which leaves a gap of
    /// 20.
    /// </summary>
    static readonly Vector2 RightColumn = new(-40, 0);
    const float ColumnWidth = 540f;

    // The bottom bar starts at the left edge under the list and stops short of the right column, where START JOB
    // sits: both are pinned to their own side, so they cannot meet at any window shape the layout fits.
    static readonly Vector2 BarOffset = new(40, -30);
    /// <summary>
    /// The width has to hold the price tag and three buttons: the last starts at 920 and is 210
    /// wide, so it ends at 1130 and leaves 30 inside the bar.
    /// </summary>
    static readonly Vector2 BarSize = new(1160, 130);

    // The truck and trailer lists end above the bar.
    static readonly Vector2 ListOffset = new(40, 70);
    /// <summary>
    /// The height takes six rows: the sixth starts at 110 + 5 * 122 = 720 and ends at 826. A
    /// seventh catalogue entry would run out of the card.
    /// </summary>
    static readonly Vector2 ListSize = new(520, 830);

    /// <summary>
    /// Reads menu.TrailerPrice and hands out delegates bound to this menu, so the controller must
    /// exist, with its prices set, before the call.
    /// </summary>
    public static void Build(SceneBuilder b, MainUI menu, SceneObject canvas, List<AllTrailerCargo> showcases)
    {
        var screen = b.Group("TruckSelectionPanel", canvas);
        menu.TruckSelectionPanel = screen;
        Action<string> send = menu.OnButtonClick;

        BuildTruckList(b, menu, screen);
        BuildSpecSheets(b, menu, screen);

        var bar = b.Panel("TruckBar", screen, UiAnchor.BottomLeft, BarOffset, BarSize, MenuStyle.Card);
        // The out argument writes straight into MainUI, so TruckPriceText has to stay a field: C#
        // does not let a property be passed this way.
        PriceTag(b, bar.Owner, "TruckPrice", out menu.TruckPriceText);
        // The menu keeps the button's scene object rather than the button, because what it needs
        // is something to show and hide.
        menu.TruckBuyButton = b.CommandButton("TruckBuyButton", bar.Owner, UiAnchor.Left, new Vector2(440, 0), new Vector2(220, 90), "BUY", MenuCommands.OnBuyTruck, send, Tone.Good).Owner;
        menu.PlayButtonTruck = b.CommandButton("PlayButtonTruck", bar.Owner, UiAnchor.Left, new Vector2(680, 0), new Vector2(220, 90), "NEXT", MenuCommands.TruckScrPlayButton, send, Tone.Primary).Owner;
        b.CommandButton("BackButtonTruck", bar.Owner, UiAnchor.Left, new Vector2(920, 0), new Vector2(210, 90), "BACK", MenuCommands.OnBackButtonTruck, send, Tone.Secondary);

        BuildCargoPanel(b, menu, screen, send, showcases);
        BuildTrailerScreen(b, menu, screen, send);

        // Starts the job through menu.Level directly, without a command string. It has its own
        // Hide besides the screen's, so showing the truck screen does not bring the button out
        // with it.
        var start = b.ActionButton("MainPlayBtn", screen, UiAnchor.BottomRight, new Vector2(-40, -30), new Vector2(ColumnWidth, 110), "START JOB", menu.Level, Tone.Good, MenuStyle.Heading);
        menu.MainPlayBtn = start.Owner;
        start.Owner.Hide();
        screen.Hide();
    }

    static void BuildTruckList(SceneBuilder b, MainUI menu, SceneObject screen)
    {
        var list = b.Panel("TruckList", screen, UiAnchor.TopLeft, ListOffset, ListSize, MenuStyle.Card);
        var badges = list.Owner.Add<OwnershipBadges>();
        b.Label("TruckListTitle", list.Owner, UiAnchor.Top, new Vector2(0, 24), new Vector2(480, 70), "TRUCKS", MenuStyle.Heading * 0.8f, bold: true);
        for (int i = 0; i < GarageCatalogue.Trucks.Count; i++)
        {
            // A copy for the click handler. A lambda captures the loop variable itself, so without
            // the copy every button would pass the final value of i, which with four trucks is 4,
            // one past the last truck.
            int truck = i;
            var spec = GarageCatalogue.Trucks[i];
            // Rows are 122 apart and 106 high, which leaves 16 between them: row 0 covers 110 to
            // 216 and row 1 starts at 232.
            var button = b.ActionButton($"TruckButton{i}", list.Owner, UiAnchor.Top, new Vector2(0, 110 + i * 122), new Vector2(460, 106),
                spec.Name, () => menu.OnTrucks(truck), Tone.Secondary, MenuStyle.Body);
            // A strip down the button's left side, as high as the button, so the two heights must
            // change together. It is added to TruckBtnHighlight at the truck's own index.
            var highlight = b.Create<UiPanel>($"TruckHighlight{i}", button.Owner);
            highlight.Rect.Pin(UiAnchor.Left, new Vector2(0, 0), new Vector2(14, 106));
            highlight.Color = MenuStyle.Highlight;
            highlight.CornerRadius = 7f;
            highlight.Owner.Hide();
            menu.TruckBtnHighlight.Add(highlight.Owner);
            AddBadge(b, badges, button, PrefKeys.TruckNo(i), spec.Price);
        }
    }

    static void BuildSpecSheets(SceneBuilder b, MainUI menu, SceneObject screen)
    {
        // The sheets are stacked on one spot and start hidden, so no more than one should be shown
        // at a time. Index i in TruckSpecs is truck i.
        for (int i = 0; i < GarageCatalogue.Trucks.Count; i++)
        {
            var spec = GarageCatalogue.Trucks[i];
            var sheet = b.Panel($"TruckSpec{i}", screen, UiAnchor.TopRight, RightColumn + new Vector2(0, 130), new Vector2(ColumnWidth, 330), MenuStyle.Card);
            var s = sheet.Owner;
            b.Label("Name", s, UiAnchor.Top, new Vector2(0, 20), new Vector2(500, 64), spec.Name, MenuStyle.Heading * 0.7f, bold: true, MenuStyle.Gold);
            string[] lines =
            [
                $"Power  {spec.PowerHp} hp",
                $"Top speed  {spec.TopSpeedKmh} km/h",
                $"Payload  {spec.PayloadTonnes} t",
                $"Gearbox  {spec.Gears} speed",
                spec.PullsTrailer ? "Pulls a trailer" : "Carries its own load",
            ];
            // Lines are 46 apart, starting at 96. The fifth starts at 280 and ends at 326, just
            // inside the 330 high sheet, so a sixth needs a taller sheet, and the cargo panel
            // below would have to move.
            for (int l = 0; l < lines.Length; l++)
            {
                b.Label($"Line{l}", s, UiAnchor.TopLeft, new Vector2(40, 96 + l * 46), new Vector2(460, 46), lines[l], MenuStyle.Body, colour: MenuStyle.Text, align: UiTextAlign.Left);
            }
            s.Hide();
            menu.TruckSpecs.Add(s);
        }
    }

    static void BuildCargoPanel(SceneBuilder b, MainUI menu, SceneObject screen, Action<string> send, List<AllTrailerCargo> showcases)
    {
        var panel = b.Panel("CargoPanel", screen, UiAnchor.TopRight, RightColumn + new Vector2(0, 480), new Vector2(ColumnWidth, 440), MenuStyle.Card);
        menu.CargoPanel = panel.Owner;
        // The first two children are the two lists: droppable, then not droppable.
        CargoList(b, menu, panel.Owner, "DropAbleList", droppable: true, showcases);
        // Starts hidden, so the loose list is the one seen when the panel first opens. The two
        // lists cover the same area and must not show together.
        CargoList(b, menu, panel.Owner, "NotDropAbleList", droppable: false, showcases).Hide();
        // The title and buttons are made after both lists, which keeps the lists at child
        // positions 0 and 1.
        b.Label("CargoTitle", panel.Owner, UiAnchor.TopLeft, new Vector2(30, 18), new Vector2(220, 60), "CARGO", MenuStyle.Heading * 0.7f, bold: true, align: UiTextAlign.Left);
        menu.DropAbleBtn = b.CommandButton("DropAbleBtn", panel.Owner, UiAnchor.TopRight, new Vector2(-200, 20), new Vector2(150, 60), "LOOSE", MenuCommands.OnDropAble, send, Tone.Secondary, MenuStyle.Small);
        menu.NotDropAbleBtn = b.CommandButton("NotDropAbleBtn", panel.Owner, UiAnchor.TopRight, new Vector2(-30, 20), new Vector2(160, 60), "SECURED", MenuCommands.OnNoDropAble, send, Tone.Secondary, MenuStyle.Small);
        b.MakeChoice(menu.DropAbleBtn);
        b.MakeChoice(menu.NotDropAbleBtn);
        b.CommandButton("BackButtonC", panel.Owner, UiAnchor.BottomRight, new Vector2(-30, -20), new Vector2(150, 56), "BACK", MenuCommands.OnBackButtonC, send, Tone.Secondary, MenuStyle.Small);
        panel.Owner.Hide();
    }

    /// <summary>
    /// Makes one button per cargo for one way of loading and returns the group, so that the caller
    /// can hide it.
    /// </summary>
    static SceneObject CargoList(SceneBuilder b, MainUI menu, SceneObject panel, string name, bool droppable, List<AllTrailerCargo> showcases)
    {
        var list = b.Group(name, panel);
        for (int i = 0; i < GarageCatalogue.Cargos.Count; i++)
        {
            // Copied per pass, as both the click handler and the chosen test below keep using it
            // after the loop has moved on.
            int cargo = i;
            // Fills two columns from left to right. Cargo 3 gets column 1 and row 1, so it sits at
            // x 275 and y 174. Seven cargos stay clear of the BACK button, whose top is at 364; an
            // eighth would land at x 275, y 342 and run into it.
            int column = i % 2, row = i / 2;
            var button = b.ActionButton($"{name}Cargo{i}", list, UiAnchor.TopLeft, new Vector2(30 + column * 245, 90 + row * 84), new Vector2(230, 72),
                GarageCatalogue.Cargos[i].Name, () => menu.OnSelectTrailerCargo(cargo), Tone.Primary, MenuStyle.Small);
            // The state is worked out from the showcases whenever it is asked for, not stored, so
            // it follows the model on show. The plain colours are then set to the Primary ones,
            // matching the tone the button was made with.
            var look = b.MakeChoice(button, () => IsCargoOnShow(showcases, droppable, cargo));
            (look.PlainColour, look.PlainHover, look.PlainPressed) = (MenuStyle.Primary, MenuStyle.PrimaryHover, MenuStyle.PrimaryPressed);
        }
        return list;
    }

    /// <summary>The cargo the player picked is the chosen one while its model rides on the vehicle on show.</summary>
    static bool IsCargoOnShow(List<AllTrailerCargo> showcases, bool droppable, int cargo)
    {
        // The same cargo index has a button in both lists, so the way of loading must match as
        // well; otherwise cargo 2 would look chosen under LOOSE and SECURED at once.
        if (MainUI.IsDropAble != droppable || AllTrailerCargo.SelectedCargo != cargo) return false;
        foreach (var showcase in showcases)
        {
            // The showcase list that matches the button's own list is searched. The count check
            // skips a showcase with fewer models, and the hierarchy test ignores a model that is
            // switched on under a hidden vehicle.
            var models = droppable ? showcase.FromCargoList : showcase.FromNotDropAbleCargoList;
            if (cargo < models.Count && models[cargo].IsShownInHierarchy) return true;
        }
        // Also the answer when there are no showcases, or when the picked cargo's model is not on
        // show.
        return false;
    }

    /// <summary>
    /// Makes two nested groups: the holder is left shown and the selection panel inside it is
    /// hidden, so the panel is the one that has to be shown for the trailers to appear.
    /// </summary>
    static void BuildTrailerScreen(SceneBuilder b, MainUI menu, SceneObject screen, Action<string> send)
    {
        var holder = b.Group("TrailerMainPanel", screen);
        menu.TrailerMainPanel = holder;
        var trailers = b.Group("TrailerSelectionPanel", holder);
        menu.TrailerSelectionPanel = trailers;

        // Uses the same offset and size as the truck list, as the bar below does with the truck
        // bar, so the trailer cards cover the truck ones exactly.
        var list = b.Panel("TrailerList", trailers, UiAnchor.TopLeft, ListOffset, ListSize, MenuStyle.SolidCard);
        var badges = list.Owner.Add<OwnershipBadges>();
        b.Label("TrailerListTitle", list.Owner, UiAnchor.Top, new Vector2(0, 24), new Vector2(480, 70), "TRAILERS", MenuStyle.Heading * 0.8f, bold: true);
        for (int i = 0; i < GarageCatalogue.Trailers.Count; i++)
        {
            int trailer = i;
            string caption = $"{GarageCatalogue.Trailers[i].Name}";
            var button = b.ActionButton($"TrailerButton{i}", list.Owner, UiAnchor.Top, new Vector2(0, 110 + i * 122), new Vector2(460, 106),
                caption, () => menu.OnTruckTrailer(trailer), Tone.Secondary, MenuStyle.Body);
            // Trailer prices rise in equal steps from nothing: trailer 0 costs 0 and trailer 2
            // costs twice TrailerPrice. The text is made here, so a later change of TrailerPrice
            // does not reach the tag.
            AddBadge(b, badges, button, PrefKeys.TrailerNo(i), menu.TrailerPrice * i);
        }

        var bar = b.Panel("TrailerBar", trailers, UiAnchor.BottomLeft, BarOffset, BarSize, MenuStyle.SolidCard);
        PriceTag(b, bar.Owner, "TrailerPrice", out menu.TrailerPriceText);
        menu.TrailerBuyButton = b.CommandButton("TrailerBuyButton", bar.Owner, UiAnchor.Left, new Vector2(440, 0), new Vector2(220, 90), "BUY", MenuCommands.OnBuyTrailer, send, Tone.Good).Owner;
        menu.PlayButtonT = b.CommandButton("PlayButtonT", bar.Owner, UiAnchor.Left, new Vector2(680, 0), new Vector2(220, 90), "DRIVE", MenuCommands.TrailerScrPlayButton, send, Tone.Primary).Owner;
        b.CommandButton("BackButtonT", bar.Owner, UiAnchor.Left, new Vector2(920, 0), new Vector2(210, 90), "BACK", MenuCommands.OnBackButtonT, send, Tone.Secondary);
        // Hidden apart from the panel, so opening the trailer screen does not show BUY until the
        // menu asks for it.
        menu.TrailerBuyButton.Hide();
        trailers.Hide();
    }

    /// <summary>A small tag in the button's bottom-right corner, kept up to date by the list's badges.</summary>
    static void AddBadge(SceneBuilder b, OwnershipBadges badges, UiButton button, string ownershipKey, int price)
    {
        // The caption moves up a little to make room for the tag under it.
        var caption = button.Owner.GetChild(0).Get<UiLabel>()!;
        // The label is looked up as the button's first child, so anything else added to the
        // button, such as the truck highlight, must come after the label.
        caption.Rect.Offset = new Vector2(0, -12);
        var badge = b.Label(button.Owner.Name + "Badge", button.Owner, UiAnchor.Bottom, new Vector2(0, -8), new Vector2(420, 34), "",
            MenuStyle.Small * 0.85f, bold: true);
        // The three lists run in parallel: entry n of each describes the same button, so they must
        // be added to together and in the same order.
        badges.Badges.Add(badge);
        badges.OwnershipKeys.Add(ownershipKey);
        badges.PriceTexts.Add(CoinText.Price(price));
    }

    /// <summary>
    /// Makes a coin and a price label at the left end of a bar. The label ends at 108 + 316 = 424,
    /// short of the BUY button at 440.
    /// </summary>
    static void PriceTag(SceneBuilder b, SceneObject bar, string name, out UiLabel price)
    {
        var coin = b.Create<UiImage>(name + "Coin", bar);
        coin.Rect.Pin(UiAnchor.Left, new Vector2(30, 0), new Vector2(60, 60));
        coin.Color = MenuStyle.Gold;
        // Half of the 60 side, which makes the square image a circle.
        coin.CornerRadius = 30f;
        // Shows a price of zero until the menu writes the price of the vehicle on show.
        price = b.Label(name + "Text", bar, UiAnchor.Left, new Vector2(108, 0), new Vector2(316, 80), CoinText.Price(0),
            MenuStyle.Body, bold: true, MenuStyle.Gold, UiTextAlign.Left);
    }
}
