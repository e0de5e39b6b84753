/*
 * Checks that RailTrack.Build carries a level's chains over into the solver's graph with the same
 * names, lengths, joints and positions. The tests all work on the proving ground level and compare
 * the loaded Track with the pieces, switches and Locate results of the built rail.
 */
using System.Numerics;
using Engine.Physics.Rail;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace Game.Tests.LevelFormat;

public class RailTrackTests
{
    /// <summary>
    /// Loads the file anew on each call, so the test that disables a branch cannot affect the
    /// others.
    /// </summary>
    private static LoadedLevel ProvingGround() => LevelLoader.Load(Path.Combine(LevelPaths.ShippedLevels, "proving_ground.json"));

    [Fact]
    public void Every_chain_the_train_can_reach_is_a_piece_and_the_crossing_line_is_not()
    {
        LoadedLevel level = ProvingGround();
        RailTrack rail = RailTrack.Build(level);
        Assert.Equal(
            level.Track.Reachable(level.Data.Start.Chain).Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal),
            rail.Graph.Pieces.Select(p => p.Name).OrderBy(n => n, StringComparer.Ordinal));
        Assert.Null(rail.Graph.Find("crossline"));
        foreach (TrackPiece p in rail.Graph.Pieces)
        {
            // Precision 0 rounds both lengths to whole numbers before comparing, so small
            // differences in how the piece is built are accepted.
            Assert.Equal(level.Track[p.Name].Length, p.Length, 0);
        }
    }

    [Fact]
    public void A_switch_leads_to_its_default_branch_until_that_closes()
    {
        RailTrack rail = RailTrack.Build(ProvingGround());
        RailSwitch s = rail.Switches[0];
        Assert.Equal("siding", s.Default.Name);
        Assert.Equal("line2", s.Thrown.Name);
        Assert.True(s.Incoming.TryNext(TrackEnd.End, out TrackLink next));
        Assert.Same(s.Default, next.Piece);

        // Disabling the default piece is what turns the switch: the same TryNext call from the
        // incoming end now yields the thrown branch, entered at its start.
        s.Default.Enabled = false;
        Assert.True(s.Incoming.TryNext(TrackEnd.End, out next));
        Assert.Same(s.Thrown, next.Piece);
        Assert.Equal(TrackEnd.Start, next.End);

        // backing off either branch leads onto the switch's own chain
        Assert.True(s.Thrown.TryNext(TrackEnd.Start, out TrackLink back));
        Assert.Same(s.Incoming, back.Piece);
        Assert.Equal(TrackEnd.End, back.End);
    }

    [Theory]
    [InlineData("main", 520f)]
    [InlineData("main", 1234.5f)]
    [InlineData("line2", 300f)]
    [InlineData("line3", 420f)]
    public void Distances_in_the_file_land_on_the_same_spot_of_the_solver_piece(string chain, float at)
    {
        LoadedLevel level = ProvingGround();
        RailTrack rail = RailTrack.Build(level);
        (TrackPiece piece, float s) = rail.Locate(new TrackRef(chain, at));
        Assert.Equal(chain, piece.Name);
        // Locate returns its own distance along the piece, so the two are compared as points in
        // space, to within 0.01.
        Assert.True(Vector3.Distance(level.Track[chain].PositionAt(at), piece.PositionAt(s)) < 0.01f);
    }
}
