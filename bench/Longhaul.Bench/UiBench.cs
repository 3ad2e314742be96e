/*
 * Measures the cost of routing pointer input through a headless UI scene, once with the layout
 * left alone and once with it invalidated before each delivery. Run builds the scene, runs a
 * frame, checks the element count and stores the button centres, which the local function Deliver
 * then uses to script the pointer. Both timed runs share Deliver's frame counter and the click
 * counter, and a wrong element count or a total of zero clicks throws.
 */
using System.Numerics;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.UI;

namespace Longhaul.Bench;

/// <summary>
/// Pointer delivery over 300 shown elements: 30 panels that block the pointer, each with a button (caption and
/// icon) and six decorations. The pointer sweeps across the buttons and clicks one every fourth frame.
/// </summary>
public static class UiBench
{
    const int Panels = 30;

    public static void Run()
    {
        int clicks = 0;
        var buttonCentres = new Vector2[Panels];
        using var host = new HeadlessHost(scenes => scenes.Register("Bench", b =>
        {
            var canvas = b.Create<UiCanvas>("Canvas").Owner;
            for (int p = 0; p < Panels; p++)
            {
                var panel = b.Create<UiPanel>($"Panel{p}", canvas);
                panel.BlocksPointer = true;
                // Six columns by five rows: panel 29 starts at (1570, 860) and ends at (1870,
                // 1060), so the grid fits the 1920 by 1080 screen set below without overlap.
                panel.Rect.Pin(UiAnchor.TopLeft, new Vector2(20 + p % 6 * 310, 20 + p / 6 * 210), new Vector2(300, 200));
                for (int d = 0; d < 6; d++)
                {
                    var decoration = d % 2 == 0 ? (UiElement)b.Create<UiImage>($"Deco{d}", panel.Owner) : b.Create<UiLabel>($"Note{d}", panel.Owner);
                    decoration.Rect.Pin(UiAnchor.TopLeft, new Vector2(10 + d * 45, 10), new Vector2(40, 40));
                }
                var button = b.Create<UiButton>($"Button{p}", panel.Owner);
                button.Rect.Pin(UiAnchor.Center, new Vector2(0, 30), new Vector2(200, 80));
                button.Command = $"Command{p}";
                button.Clicked += () => clicks++;
                b.Create<UiLabel>("Caption", button.Owner).Rect.Fill();
                b.Create<UiImage>("Icon", button.Owner).Rect.Pin(UiAnchor.Left, new Vector2(8, 0), new Vector2(48, 48));
            }
        }));
        host.Input.ScreenSize = new Vector2(1920, 1080);
        host.Start();
        host.RunFrame();
        var ui = host.Runtime.Ui;
        var input = host.Runtime.Input;
        // Ten per panel: the panel, six decorations, the button, its caption and its icon. The
        // canvas is not in the expected count.
        if (ui.DrawOrder.Count != Panels * 10) throw new InvalidOperationException($"expected {Panels * 10} shown elements, got {ui.DrawOrder.Count}");
        for (int p = 0; p < Panels; p++) buttonCentres[p] = host.CenterOf(host.Button($"Command{p}"));

        int frame = 0;
        void Deliver()
        {
            frame++;
            input.BeginFrame();
            // Integer division holds one button for four frames: frames 4 to 7 target button 1,
            // and frame 120 wraps back to button 0.
            var target = buttonCentres[frame / 4 % Panels];
            // Down on frame 1 of 4, held and nudged on frame 2, up on frame 3: down, drag, up and click every cycle.
            int phase = frame % 4;
            input.SetPointer(target + new Vector2(phase, 0), held: phase is 1 or 2);
            ui.DeliverPointer();
        }

        var cached = Measure.Run(Deliver, warmup: 2000, samples: 20000);
        Measure.Print("ui: pointer delivery, 300 elements", cached);
        var relaid = Measure.Run(() => { UiSystem.InvalidateLayout(); Deliver(); }, warmup: 2000, samples: 20000);
        Measure.Print("ui: same, every rectangle recomputed", relaid);
        // The count covers both runs together, so this does not show that each run clicked.
        if (clicks == 0) throw new InvalidOperationException("no click was delivered");
    }
}
