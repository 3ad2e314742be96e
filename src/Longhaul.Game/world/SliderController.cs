using Longhaul.Engine.Core;
using Longhaul.Engine.UI;

namespace Longhaul.Game.World;

/// <summary>Fills a scroll bar from where it stands to full, a fixed step each frame (a loading bar).</summary>
public sealed class SliderController : Behaviour
{
    const float Step = 0.06f;

    UiScrollBar? _Scrollbar;
    bool IsPlay;

    /// <summary>The fill has finished.</summary>
    public bool IsFinished => IsPlay;

    protected override void OnFirstFrame()
    {
        _Scrollbar = Get<UiScrollBar>();
        if (_Scrollbar is null) Log.Warn($"SliderController on '{Owner.Name}' has no scroll bar to fill.");
    }

    protected override void OnFrame()
    {
        if (IsPlay || !_Scrollbar.Exists()) return;
        if (_Scrollbar.Value < 1f) _Scrollbar.Value += Step;
        else IsPlay = true;
    }
}
