/*
 * Drops boxes carrying one of the ground checks onto tagged strips and reads what the check did: a
 * static flag, the yard's list of game-over starts, or a log line. Grounds must lay the strips in
 * the same scene that DropOnto places its box in, because both work out positions from the index
 * in Strips. Two further tests call the trailer components directly or run a single frame, with no
 * falling box.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scenes;
using Longhaul.Game.World;
using Xunit;

namespace Longhaul.Tests.Game.World;

/// <summary>The cargo-drop flag, the cargo check and the fall check, each from a real box landing on tagged ground.</summary>
public class CargoAndFallTests
{
    /// <summary>Ground strips side by side, 10 m wide, each with its tag.</summary>
    static readonly string[] Strips = ["Road", "DirtRoad", "Terrain", "road", "Part"];

    /// <summary>
    /// Strip i is centred at x = 10 * i, so "Road" lies at 0 and "Part" at 40. DropOnto repeats
    /// this spacing, and the two must change together.
    /// </summary>
    static void Grounds(SceneBuilder b)
    {
        for (int i = 0; i < Strips.Length; i++)
        {
            var strip = b.Create("Ground " + Strips[i]);
            strip.Tag = Strips[i];
            strip.Transform.Position = new Vector3(i * 10f, 0f, 0f);
            strip.Add<GroundCollider>().Extent = new Vector2(9f, 9f);
        }
    }

    /// <summary>A one-metre box 2 m above the strip of that tag, with the check on it.</summary>
    static SceneObject DropOnto<T>(ZoneYard yard, SceneBuilder b, string tag) where T : Behaviour, new()
    {
        var box = b.Create("Cargo");
        // The lookup is case-sensitive, so "road" gives index 3 and x = 30, not the "Road" strip
        // at 0. A tag missing from Strips gives -1 and puts the box at x = -10, where no strip is
        // centred.
        box.Transform.Position = new Vector3(Array.IndexOf(Strips, tag) * 10f, 2f, 0f);
        box.Add<BoxCollider>();
        box.Add<RigidBody>().Mass = 200f;
        var check = box.Add<T>();
        // Of the checks dropped here, CargoHandler is the one that is given the play handler by
        // hand, before the scene runs.
        if (check is CargoHandler cargo) cargo.PlayHndler = yard.PlayHandler;
        return box;
    }

    [Theory]
    [InlineData("Road", true)]
    [InlineData("DirtRoad", true)]
    [InlineData("Terrain", false)]
    [InlineData("road", false)]
    public void A_cargo_landing_on_a_road_raises_the_drop_flag_which_each_new_handler_clears(string ground, bool drops)
    {
        // The flag is static and outlives a scene. Setting it first makes the assertion after the
        // yard is built prove that the new handler cleared it, rather than that it was never set.
        CargoDropHandler.IsCargoDrop = true;
        using var yard = new ZoneYard((y, b) =>
        {
            Grounds(b);
            DropOnto<CargoDropHandler>(y, b, ground);
        });
        Assert.False(CargoDropHandler.IsCargoDrop);
        yard.Host.RunFor(2f);
        Assert.Equal(drops, CargoDropHandler.IsCargoDrop);
        // The flag is only the hand-over; the cargo-drop watch of the driving controller reacts to it.
        Assert.Empty(yard.GameOverStarts);
    }

    /// <summary>
    /// The second row leaves out StartDrive, so the same landing on terrain must start nothing.
    /// </summary>
    [Theory]
    [InlineData("Terrain", true, 1)]
    [InlineData("Terrain", false, 0)]
    [InlineData("Road", true, 0)]
    public void The_cargo_check_ends_the_job_on_terrain_only_while_the_drive_runs(string ground, bool driving, int starts)
    {
        using var yard = new ZoneYard((y, b) =>
        {
            Grounds(b);
            DropOnto<CargoHandler>(y, b, ground);
        });
        if (driving) yard.StartDrive();
        yard.Host.RunFor(2f);
        // The box stays on the ground for the rest of the two seconds, yet a landing that counts
        // must give exactly one start. In the rows that expect none, the check on the values below
        // passes on an empty list.
        Assert.Equal(starts, yard.GameOverStarts.Count);
        Assert.All(yard.GameOverStarts, w => Assert.Equal(2f, w));
    }

    /// <summary>
    /// Unlike the cargo check, this one does not depend on the drive: the first two rows differ
    /// only in StartDrive and both expect one start.
    /// </summary>
    [Theory]
    [InlineData("Terrain", false, false, 1)]
    [InlineData("Terrain", true, false, 1)]
    [InlineData("Terrain", false, true, 0)]
    [InlineData("DirtRoad", false, false, 0)]
    public void The_fall_check_ends_the_job_on_terrain_until_the_failure_banner_shows(string ground, bool driving, bool banner, int starts)
    {
        using var yard = new ZoneYard((y, b) =>
        {
            Grounds(b);
            DropOnto<OnFall>(y, b, ground);
        });
        if (driving) yard.StartDrive();
        // The banner goes up before the simulation runs, so it is already showing when the box
        // lands.
        if (banner) yard.PlayHandler.OverPanel.Show();
        yard.Host.RunFor(2f);
        Assert.Equal(starts, yard.GameOverStarts.Count);
    }

    [Fact]
    public void The_attach_marker_follows_the_last_call_and_a_trailer_without_one_is_left_alone()
    {
        TrailerAttachH marked = null!, bare = null!;
        using var yard = new ZoneYard((_, b) =>
        {
            marked = b.Create<TrailerAttachH>("Trailer");
            b.Create("Marker", marked.Owner);
            bare = b.Create<TrailerAttachH>("Bare trailer");
        });
        var marker = marked.Owner.GetChild(0);
        // Attaching twice must leave the marker hidden; a toggle would bring it back on the second
        // call.
        marked.OnTAttach();
        marked.OnTAttach();
        Assert.False(marker.IsShown);
        marked.OnTDetach();
        Assert.True(marker.IsShown);

        // Without a child to use as marker, both calls must return normally and leave a log line
        // instead of throwing.
        bare.OnTAttach();
        bare.OnTDetach();
        Assert.Contains(yard.Host.Log.Lines, l => l.Line.Contains("no marker child", StringComparison.Ordinal));
    }

    [Fact]
    public void The_trailer_handler_switches_its_traffic_collider_on_at_its_first_frame_and_needs_none()
    {
        SceneObject traffic = null!;
        using var yard = new ZoneYard((_, b) =>
        {
            traffic = b.Create("Trailer traffic collider");
            traffic.Hide();
            b.Create<TrailerHandler>("Trailer").TraficCollider = traffic;
            // Its TraficCollider is left unset, so the frame below also proves that a missing
            // collider does not throw.
            b.Create<TrailerHandler>("Trailer without one");
        });
        Assert.False(traffic.IsShown);
        yard.Host.RunFrame();
        Assert.True(traffic.IsShown);
    }

    [Fact]
    public void The_debug_contact_logs_a_loose_part_and_nothing_else()
    {
        using var yard = new ZoneYard((y, b) =>
        {
            Grounds(b);
            DropOnto<levelovr>(y, b, "Part");
            // This box lands 40 m away from the other one, so the two cannot touch, and Single
            // fails if it logs the line as well.
            DropOnto<levelovr>(y, b, "Road");
        });
        yard.Host.RunFor(2f);
        Assert.Single(yard.Host.Log.Lines, l => l.Line.EndsWith(" hjjhjhjhjhjhjj", StringComparison.Ordinal));
    }
}
