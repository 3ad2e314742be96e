using System.Globalization;
using System.Text;
using Longhaul.Engine.Core;
using Longhaul.Engine.UI;

namespace Longhaul.Engine.Hosting;

/// <summary>
/// For test harnesses outside the process (CI's smoke test clicking with xdotool): keeps a file listing the shown
/// buttons where they are on screen, so a click finds its button from the layout instead of from pixel positions
/// guessed once. One line per button, tab-separated: command, caption, centre x and y in window pixels, and 1 when
/// a click at the centre reaches it (nothing lies over it). Rewritten whole (by rename) when it changes, checked
/// four times a second. The game turns it on only when <see cref="EnvironmentVariable"/> names the file.
/// </summary>
public sealed class UiLayoutFile : Behaviour
{
    public const string EnvironmentVariable = "LONGHAUL_UI_LAYOUT_FILE";

    const double Interval = 0.25;

    string _path = "";
    string _written = "";
    double _nextCheck;

    /// <summary>Starts keeping the layout file at <paramref name="path"/> for the rest of the run, across scene loads.</summary>
    public static UiLayoutFile Attach(Runtime runtime, string path)
    {
        var writer = runtime.CreateObject<UiLayoutFile>(nameof(UiLayoutFile));
        writer.Owner.KeepAcrossLoads();
        writer._path = Path.GetFullPath(path);
        return writer;
    }

    protected override void OnAfterFrame()
    {
        if (Time.RealSinceStart < _nextCheck) return;
        _nextCheck = Time.RealSinceStart + Interval;
        string layout = Describe(Runtime.Ui);
        if (layout == _written) return;
        try
        {
            string temporary = _path + ".tmp";
            File.WriteAllText(temporary, layout);
            File.Move(temporary, _path, overwrite: true);
            _written = layout;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Could not write the UI layout to {_path} ({e.Message}); it is turned off.");
            Enabled = false;
        }
    }

    static string Describe(UiSystem ui)
    {
        var text = new StringBuilder();
        var order = ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] is not UiButton button || !button.Interactable) continue;
            var centre = button.ScreenRect.Center;
            string caption = button.Owner.GetInChildren<UiLabel>(includeHidden: false)?.Text.Replace('\t', ' ').Replace('\n', ' ') ?? "";
            bool reachable = ui.HitTest(centre) == button;
            text.Append(CultureInfo.InvariantCulture, $"{button.Command}\t{caption}\t{(int)MathF.Round(centre.X)}\t{(int)MathF.Round(centre.Y)}\t{(reachable ? 1 : 0)}\n");
        }
        return text.ToString();
    }
}
