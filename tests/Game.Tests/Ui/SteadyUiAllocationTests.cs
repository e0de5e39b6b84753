/*
 * Measures that a busy page, once settled, allocates no managed memory while frames pass. The test
 * fills a canvas with animated buttons, adds the touch component and the hidden overlay, lets
 * everything warm up, and then compares the thread's allocation counter before and after a long
 * run.
 */
using System.Numerics;
using Engine.Input;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using Engine.UI;
using RaptorRails.Content.Audio;
using RaptorRails.Core;
using RaptorRails.UI;

namespace Game.Tests.Ui;

[Collection("World")]
public sealed class SteadyUiAllocationTests : IDisposable
{
    public SteadyUiAllocationTests()
    {
        UiWorld.Reset();
    }

    public void Dispose()
    {
        World.Reset();
        FrameLoop.Reset();
    }

    [Fact]
    public void A_page_with_touch_feedback_swings_pulses_and_the_hidden_overlay_allocates_nothing_per_frame()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        for (int i = 0; i < 20; i++)
        {
            var obj = new GameObject("Button" + i, canvas.Transform);
            obj.AddComponent<Image>();
            // Offsets run from -600 to 540 in steps of 60, so the 50-wide buttons do not overlap.
            RectTransform.Of(obj).Place(new Vector2(0.5f, 0.5f), new Vector2((i - 10) * 60f, 0f), new Vector2(50f, 50f));
            obj.AddComponent<ButtonAnimation>();
            // Twenty buttons split into seven that scale, seven that rotate and six that pulse.
            if (i % 3 == 0)
            {
                obj.AddComponent(new ScaleEffect { Is_Scale = true, _val = 1.2f, _time = 0.7f });
            }
            else if (i % 3 == 1)
            {
                obj.AddComponent(new ScaleEffect { Is_Rotate = true });
            }
            else
            {
                obj.AddComponent<ButtonScaleAnim>();
            }
        }

        GUIClickEvent.Create(canvas.Transform, SoundBank.Shared.ButtonClick, new Color(1f, 1f, 1f, 0.4f));
        FPSDisplay.Create();

        // Three seconds of frames let first-time allocations happen before the count starts.
        for (int i = 0; i < 180; i++)
        {
            FrameLoop.Tick(1f / 60f);
        }

        // The counter grows with each allocation on this thread and does not fall after a
        // collection, so a difference of zero over 600 frames means that nothing was allocated
        // here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            FrameLoop.Tick(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
