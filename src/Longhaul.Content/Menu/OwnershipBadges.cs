using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.UI;

namespace Longhaul.Content.Menu;

/// <summary>
/// The small tag on each truck or trailer button: "OWNED" once it is the player's, its price until then. It
/// reads the ownership records every frame (they change when something is bought), with every key and text
/// made once up front.
/// </summary>
public sealed class OwnershipBadges : Behaviour
{
    public readonly List<UiLabel> Badges = [];
    public readonly List<string> OwnershipKeys = [];
    public readonly List<string> PriceTexts = [];
    public Colour OwnedColour = Colour.FromBytes(120, 220, 140);
    public Colour PriceColour = Colour.FromBytes(255, 206, 64);

    protected override void OnFrame()
    {
        int count = Math.Min(Badges.Count, Math.Min(OwnershipKeys.Count, PriceTexts.Count));
        for (int i = 0; i < count; i++)
        {
            // Self-indexed records: number i is owned when its record holds i (so number 0 always is).
            bool owned = Prefs.GetInt(OwnershipKeys[i]) == i;
            var badge = Badges[i];
            badge.Text = owned ? "OWNED" : PriceTexts[i];
            badge.Color = owned ? OwnedColour : PriceColour;
        }
    }
}
