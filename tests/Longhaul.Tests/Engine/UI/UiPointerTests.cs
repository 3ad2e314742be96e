/*
 * Plays pointer input into a headless UI and checks which element receives it. Each test builds a
 * canvas through UiFixture.Start, presses, drags and releases through the host, then compares the
 * recorded commands or events with the expected list in order. Presses go through the UI's hit
 * test, so what lies on top decides the outcome, while a press already under way stays with the
 * element that took it. Input is handled by frames, so a test that calls the input directly must
 * run them itself before it asserts.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.UI;
using Xunit;

namespace Longhaul.Tests.Engine.UI;

public class UiPointerTests
{
    /// <summary>
    /// Shared size. Two of these centred at x = -300 and x = 300 span -500 to -100 and 100 to 500,
    /// so side-by-side buttons don't touch; at the same position they cover each other completely.
    /// </summary>
    static readonly Vector2 Big = new(400, 200);

    [Fact]
    public void Command_reaches_its_handler_through_a_pointer_click()
    {
        // Both buttons add their command to one list, so a click that reached the wrong button
        // would show up as the wrong text or order.
        var heard = new List<string>();
        int clicks = 0;
        UiButton play = null!;
        using var host = UiFixture.Start((b, canvas) =>
        {
            play = b.Element<UiButton>("Play", canvas, new Vector2(-300, 0), Big);
            play.Command = "OnMainPlayButton";
            play.CommandHandler = heard.Add;
            play.Clicked += () => clicks++;
            var quit = b.Element<UiButton>("Quit", canvas, new Vector2(300, 0), Big);
            quit.Command = "OnQuit";
            quit.CommandHandler = heard.Add;
        });

        // Only queues the click: the first frame handles the press and the second the release,
        // which is why this test runs its frames one at a time.
        host.Input.Click(host.CenterOf(play));
        host.RunFrame();
        Assert.Empty(heard); // down alone is no click
        host.RunFrame();
        Assert.Equal(["OnMainPlayButton"], heard);

        // ClickButton looks the button up by its command and runs the frames itself. This click
        // goes to the other button, so the Clicked count of the first must still be 1 below.
        host.ClickButton("OnQuit");
        Assert.Equal(["OnMainPlayButton", "OnQuit"], heard);
        Assert.Equal(1, clicks);
        // A command that no button carries throws, so a test with a mistyped command can't pass by
        // clicking nothing.
        Assert.Throws<InvalidOperationException>(() => host.ClickButton("NoSuchCommand"));
    }

    /// <summary>
    /// The three ways an element can lie above another: made later under the same parent, nested
    /// inside it, or on a canvas with a higher sort order.
    /// </summary>
    public enum Cover { LaterSibling, Child, HigherCanvas }

    [Theory]
    [InlineData(Cover.LaterSibling)]
    [InlineData(Cover.Child)]
    [InlineData(Cover.HigherCanvas)]
    public void Top_most_element_takes_the_pointer(Cover cover)
    {
        var heard = new List<string>();
        UiButton under = null!;
        using var host = UiFixture.Start((b, canvas) =>
        {
            // The covering canvas is made first, so only its sort order can put it on top.
            var topCanvas = b.Create<UiCanvas>("Top");
            // 5 against 1 for the fixture's canvas puts this one on top, although it was made
            // before the button it has to cover.
            topCanvas.SortOrder = 5;
            canvas.Get<UiCanvas>()!.SortOrder = 1;

            under = b.Element<UiButton>("Under", canvas, Vector2.Zero, Big);
            under.Command = "Under";
            under.CommandHandler = heard.Add;
            // LaterSibling takes the default arm: same canvas as the button beneath, so only the
            // order of creation separates the two.
            var parent = cover switch { Cover.Child => under.Owner, Cover.HigherCanvas => topCanvas.Owner, _ => canvas };
            var over = b.Element<UiButton>("Over", parent, Vector2.Zero, Big);
            over.Rect.Fill(); // over the whole parent in the child case, the same spot otherwise
            // Undoes the Fill outside the child case. Without it the cover would span its whole
            // canvas and not just the spot of the button beneath.
            if (cover != Cover.Child) over.Rect.Pin(UiAnchor.Center, Vector2.Zero, Big);
            over.Command = "Over";
            over.CommandHandler = heard.Add;
        });

        // Aims at the centre of the lower button, which the cover shares in all three cases. One
        // entry in the list shows that the lower button didn't hear the click as well.
        host.Click(under);
        Assert.Equal(["Over"], heard);
        Assert.Equal("Over", host.FindButton("Over")!.Owner.Name);
    }

    [Fact]
    public void Labels_and_decorative_images_let_the_pointer_through_but_a_blocking_panel_does_not()
    {
        var heard = new List<string>();
        UiButton button = null!;
        UiPanel panel = null!;
        using var host = UiFixture.Start((b, canvas) =>
        {
            button = b.Element<UiButton>("Button", canvas, Vector2.Zero, Big);
            button.Command = "Go";
            button.CommandHandler = heard.Add;
            // The label is a child of the button and the image and panel are later siblings, so
            // all three lie in front of it and would take the click if they stopped the pointer.
            b.Element<UiLabel>("Caption", button.Owner, Vector2.Zero, Big).Text = "Go";
            b.Element<UiImage>("Shine", canvas, Vector2.Zero, Big);
            panel = b.Element<UiPanel>("Overlay", canvas, Vector2.Zero, Big);
        });

        host.Click(button);
        Assert.Equal(["Go"], heard);

        // The panel let the first click through with this flag untouched. Setting it is the only
        // change before the second click, so the unchanged list is due to the flag.
        panel.BlocksPointer = true;
        host.Click(button);
        Assert.Equal(["Go"], heard);
        // The hit test returns the panel itself, not null: the pointer is taken, not lost.
        Assert.Same(panel, host.Runtime.Ui.HitTest(host.CenterOf(button)));
    }

    [Fact]
    public void Hidden_and_disabled_buttons_are_not_clicked_and_a_disabled_one_shields_what_lies_beneath()
    {
        var heard = new List<string>();
        UiButton back = null!, front = null!;
        using var host = UiFixture.Start((b, canvas) =>
        {
            back = b.Element<UiButton>("Back", canvas, Vector2.Zero, Big);
            back.Command = "Back";
            back.CommandHandler = heard.Add;
            front = b.Element<UiButton>("Front", canvas, Vector2.Zero, Big);
            front.Command = "Front";
            front.CommandHandler = heard.Add;
        });
        // Taken while the front button is still visible, so that later clicks land on the same
        // point after it and then the canvas are hidden.
        Vector2 spot = host.CenterOf(front);

        front.Interactable = false;
        // A disabled button still takes the hit. If it were skipped, the click would fall through
        // and the list would hold "Back".
        host.ClickAt(spot);
        Assert.Empty(heard);
        Assert.Equal(front.DisabledColor, front.CurrentColor);

        // Hiding, unlike disabling, takes the button out of the hit test, so the same point now
        // reaches the one behind. FindButton doesn't return it either.
        front.Owner.Hide();
        Assert.Null(host.FindButton("Front"));
        host.ClickAt(spot);
        Assert.Equal(["Back"], heard);

        back.Owner.Parent!.Hide(); // hiding the canvas hides everything on it
        host.ClickAt(spot);
        Assert.Equal(["Back"], heard);
        Assert.Empty(host.Runtime.Ui.DrawOrder);
    }

    [Fact]
    public void Click_needs_down_and_up_on_the_same_button()
    {
        var heard = new List<string>();
        UiButton left = null!, right = null!;
        using var host = UiFixture.Start((b, canvas) =>
        {
            left = b.Element<UiButton>("Left", canvas, new Vector2(-300, 0), Big);
            left.Command = "Left";
            left.CommandHandler = heard.Add;
            right = b.Element<UiButton>("Right", canvas, new Vector2(300, 0), Big);
            right.Command = "Right";
            right.CommandHandler = heard.Add;
        });

        // Leaves the pointer down, so the pressed state and colour can be read before any release.
        host.PressAndHold(left);
        Assert.True(left.IsPressed);
        Assert.Equal(left.PressedColor, left.CurrentColor);
        host.DragTo(host.CenterOf(right));
        Assert.Equal(left.NormalColor, left.CurrentColor); // pressed look only while the pointer is over it
        // The release happens over the right button, yet neither hears a click: the left one lost
        // the pointer and the right one never had the press.
        host.Release();
        Assert.Empty(heard);

        // Down on empty space, up on a button: no click either.
        host.Input.PointerDown(new Vector2(5, 5));
        // This frame handles the press while the pointer is still over empty space, before the
        // drag brings it to the button.
        host.RunFrame();
        host.DragTo(host.CenterOf(right));
        host.Release();
        Assert.Empty(heard);

        // Leaving and coming back before the release still counts.
        host.PressAndHold(left);
        host.DragTo(host.CenterOf(right));
        host.DragTo(host.CenterOf(left));
        host.Release();
        Assert.Equal(["Left"], heard);
    }

    [Fact]
    public void Held_element_sees_down_then_up_even_when_released_outside_or_hidden()
    {
        // A plain image has no click to report, so the test records its raw down and up events,
        // each of which must have its partner.
        var events = new List<string>();
        UiImage pedal = null!;
        using var host = UiFixture.Start((b, canvas) =>
        {
            pedal = b.Element<UiImage>("Gas", canvas, new Vector2(700, 300), new Vector2(200, 300));
            pedal.BlocksPointer = true;
            pedal.PointerDown += () => events.Add("down");
            pedal.PointerUp += () => events.Add("up");
        });

        // Presses, keeps the pointer down for one second and releases. The hold adds no events of
        // its own: one down, one up.
        host.Hold(pedal, 1f);
        Assert.Equal(["down", "up"], events);

        host.PressAndHold(pedal);
        host.DragTo(new Vector2(10, 10));
        // The third entry is the new press. Dragging away adds no "up", because the image keeps
        // the pointer until it is released.
        Assert.Equal(["down", "up", "down"], events);
        host.Release();
        Assert.Equal(["down", "up", "down", "up"], events);

        host.PressAndHold(pedal);
        // Hidden with the pointer still down. The next frame must send the "up", or a held pedal
        // would stay pressed for good.
        pedal.Owner.Hide();
        host.RunFrame(); // still held, but the pedal is gone
        Assert.Equal(["down", "up", "down", "up", "down", "up"], events);
        Assert.Null(host.Runtime.Ui.Pressed);
    }

    [Fact]
    public void Drag_area_reports_start_moves_and_end_with_deltas()
    {
        var log = new List<string>();
        UiDragArea pad = null!;
        using var host = UiFixture.Start((b, canvas) =>
        {
            pad = b.Element<UiDragArea>("Pad", canvas, Vector2.Zero, new Vector2(600, 600));
            // PressPosition is where the pointer went down, not where movement was first noticed,
            // so the log expects (960, 540) although the pointer is already at (1000, 540).
            pad.DragStarted += p => log.Add($"start {p.PressPosition}");
            pad.Dragged += p => log.Add($"move {p.Delta} total {p.Total}");
            pad.DragEnded += p => log.Add("end");
        }, new Vector2(1920, 1080));

        host.PressAndHold(pad); // centre (960, 540)
        host.RunFrame();        // no movement: no drag yet
        Assert.Empty(log);
        host.DragTo(new Vector2(1000, 540));
        // Delta counts from the last position and Total from the press: (1200 - 1000, 500 - 540) =
        // (200, -40), and (1200 - 960, 500 - 540) = (240, -40).
        host.DragTo(new Vector2(1200, 500)); // outside the pad: still its drag
        host.Release();

        Assert.Equal(
        [
            $"start {new Vector2(960, 540)}",
            $"move {new Vector2(40, 0)} total {new Vector2(40, 0)}",
            $"move {new Vector2(200, -40)} total {new Vector2(240, -40)}",
            "end",
        ], log);
        Assert.False(pad.IsDragging);
    }

    [Fact]
    public void Element_moved_to_another_parent_draws_and_hits_in_its_new_place()
    {
        UiButton button = null!;
        SceneObject front = null!;
        using var host = UiFixture.Start((b, canvas) =>
        {
            button = b.Element<UiButton>("Button", canvas, Vector2.Zero, Big);
            b.Element<UiPanel>("Cover", canvas, Vector2.Zero, Big).BlocksPointer = true;
            // Creation order gives Button, Cover, Front from back to front, so the blocking cover
            // hides the button from the pointer at first.
            front = b.Element<UiPanel>("Front", canvas, Vector2.Zero, Big).Owner;
        });
        Assert.NotSame(button, host.Runtime.Ui.HitTest(host.CenterOf(button)));

        // As a child of Front the button now comes after Cover in the order. Its local placement
        // is kept, so it stays centred on a parent of the same size.
        button.Transform.SetParent(front.Transform, keepWorldPose: false);
        host.RunFrame();
        Assert.Same(button, host.Runtime.Ui.HitTest(host.CenterOf(button)));
    }
}
