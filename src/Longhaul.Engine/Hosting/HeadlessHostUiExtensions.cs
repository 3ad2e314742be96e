using Longhaul.Engine.UI;

namespace Longhaul.Engine.Hosting;

/// <summary>
/// Pressing a scene's UI the way a player does: by the pointer at an element's position on screen, through the
/// same delivery the game uses, so a hidden, covered or disabled button stays unpressed in a test too.
/// </summary>
public static class HeadlessHostUiExtensions
{
    /// <summary>The top-most shown button with this command, or null.</summary>
    public static UiButton? FindButton(this HeadlessHost host, string command)
    {
        SyncScreen(host);
        var order = host.Runtime.Ui.DrawOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            if (order[i] is UiButton button && string.Equals(button.Command, command, StringComparison.Ordinal)) return button;
        }
        return null;
    }

    /// <summary>The top-most shown button with this command; throws, naming the commands on screen, when there is none.</summary>
    public static UiButton Button(this HeadlessHost host, string command) =>
        host.FindButton(command) ?? throw new InvalidOperationException(
            $"No shown button has the command '{command}'. Shown commands: {string.Join(", ", ShownCommands(host))}.");

    /// <summary>Commands of every shown button, back to front.</summary>
    public static IReadOnlyList<string> ShownCommands(this HeadlessHost host)
    {
        SyncScreen(host);
        var commands = new List<string>();
        foreach (var element in host.Runtime.Ui.DrawOrder)
        {
            if (element is UiButton button) commands.Add(button.Command);
        }
        return commands;
    }

    /// <summary>The centre of an element's rectangle, in window pixels.</summary>
    public static Vector2 CenterOf(this HeadlessHost host, UiElement element)
    {
        SyncScreen(host);
        return element.ScreenRect.Center;
    }

    /// <summary>Clicks at the element's centre: the pointer goes down in one frame and up in the next.</summary>
    public static void Click(this HeadlessHost host, UiElement element) => host.ClickAt(host.CenterOf(element));

    /// <summary>Clicks at a window position: the pointer goes down in one frame and up in the next.</summary>
    public static void ClickAt(this HeadlessHost host, Vector2 position)
    {
        host.Input.Click(position);
        host.RunFrames(2);
    }

    /// <summary>Clicks the top-most shown button with this command at its position on screen.</summary>
    public static void ClickButton(this HeadlessHost host, string command) => host.Click(host.Button(command));

    /// <summary>Presses the pointer on the element's centre and runs one frame; it stays held until <see cref="Release"/>.</summary>
    public static void PressAndHold(this HeadlessHost host, UiElement element)
    {
        host.Input.PointerDown(host.CenterOf(element));
        host.RunFrame();
    }

    /// <summary>Releases the pointer where it is and runs one frame.</summary>
    public static void Release(this HeadlessHost host)
    {
        host.Input.PointerUp();
        host.RunFrame();
    }

    /// <summary>Holds the pointer on the element for <paramref name="seconds"/> of frames, then releases it.</summary>
    public static void Hold(this HeadlessHost host, UiElement element, float seconds)
    {
        host.PressAndHold(element);
        host.RunFor(seconds);
        host.Release();
    }

    /// <summary>Drags the held pointer to <paramref name="position"/> and runs one frame.</summary>
    public static void DragTo(this HeadlessHost host, Vector2 position)
    {
        host.Input.PointerDown(position);
        host.RunFrame();
    }

    // A test may have resized the window or shown a panel since the last frame: lay out for what the next frame sees.
    static void SyncScreen(HeadlessHost host)
    {
        host.Runtime.Input.SetScreenSize(host.Input.ScreenSize);
        host.Runtime.Ui.Refresh();
    }
}
