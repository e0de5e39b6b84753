/*
 * Checks the figures FrameStats reports, both as properties and as JSON. Both tests feed
 * WarmUpFrames + 5 made-up frames: one also calls AddParts for each frame and expects medians that
 * leave the warm-up out, the other never calls it and expects fields for the parts to be missing
 * from the JSON.
 */
using System.Text.Json;
using RaptorRails.Host;

namespace Game.Tests.Host;

public class FrameStatsTests
{
    [Fact]
    public void Window_frame_parts_are_medians_over_the_frames_after_the_warm_up()
    {
        var stats = new FrameStats();
        for (int i = 0; i < FrameStats.WarmUpFrames + 5; i++)
        {
            stats.Add(10, 0);
            // the warm-up's parts are huge, so counting any of them would show in every figure
            bool warm = i < FrameStats.WarmUpFrames;
            int k = i - FrameStats.WarmUpFrames;
            // After the warm-up k runs from 0 to 4: the update times are 1 to 5, median 3, and the
            // draw calls are 80, 82, 84, 86 and 88, median 84.
            stats.AddParts(warm ? 500 : 1 + k, warm ? 500 : 2, warm ? 500 : 3, warm ? 900 : 80 + (2 * k), warm ? 90000 : 1000);
        }

        StatsReport r = stats.Report(2.0);

        Assert.Equal(5, r.PartFrames);
        Assert.Equal(3, r.MedianUpdateMs);
        Assert.Equal(2, r.MedianDrawMs);
        Assert.Equal(3, r.MedianPresentMs);
        Assert.Equal(84, r.DrawCallsPerFrame);
        Assert.Equal(1000, r.TrianglesPerFrame);
        using JsonDocument doc = JsonDocument.Parse(r.ToJson());
        Assert.Equal(84, doc.RootElement.GetProperty("draw_calls_per_frame").GetDouble());
        Assert.Equal(3, doc.RootElement.GetProperty("median_update_ms").GetDouble());
    }

    [Fact]
    public void A_run_without_window_parts_writes_none_of_their_fields()
    {
        var stats = new FrameStats();
        for (int i = 0; i < FrameStats.WarmUpFrames + 5; i++)
        {
            stats.Add(1, 0);
        }

        using JsonDocument doc = JsonDocument.Parse(stats.Report(1.0).ToJson());

        Assert.False(doc.RootElement.TryGetProperty("median_draw_ms", out _));
        Assert.False(doc.RootElement.TryGetProperty("triangles_per_frame", out _));
        // The frames field counts the warm-up too.
        Assert.Equal(FrameStats.WarmUpFrames + 5, doc.RootElement.GetProperty("frames").GetInt32());
    }
}
