using System.Numerics;
using Engine.Input;
using Engine.Loop;
using Engine.UI;
using Color = Engine.Render.Color;

namespace Engine.Tests.UI;

[Collection("World")]
public class UiAllocationTests
{
    [Fact]
    public void Event_system_allocates_nothing_with_a_held_finger_a_drag_and_a_hovering_mouse()
    {
        UiWorld.Reset();
        FrameLoop.Reset();
        var source = new MouseSource();
        FrameLoop.AddSystem(new InputSystem(source));
        EventSystem.Install();

        Canvas hud = UiFactory.Canvas("HUD");
        for (int i = 0; i < 20; i++)
        {
            UiFactory.Button(hud.Transform, "B" + i, "Go", new Vector2(0f, 0f), new Vector2(20f + (i * 50f), 20f), new Vector2(40f, 40f), Color.Green);
        }

        Slider throttle = UiFactory.Slider(hud.Transform, "Throttle", new Vector2(1f, 0.5f), new Vector2(-50f, 0f), new Vector2(60f, 400f), SliderDirection.BottomToTop, Color.Gray, Color.Green, Color.White);
        Text speed = UiFactory.Label(hud.Transform, "Speed", "88", 40, Color.White);
        Canvas popup = UiFactory.Canvas("Popup", 10);
        UiFactory.Panel(popup.Transform, "Dim", new Color(0f, 0f, 0f, 0.5f));
        popup.Enabled = false;

        Vector2 knob = UiQuery.SliderPoint(throttle.GameObject, 0.5f)!.Value;
        InputSystem.InjectTouchDown(knob, 1);
        for (int i = 0; i < 60; i++)
        {
            InputSystem.InjectTouchMove(knob + new Vector2(0f, (i % 20) - 10f), 1);
            source.Mouse = new Vector2(30f + (i * 7 % 900), 690f);
            UiWorld.Frame();
        }

        // steady play allocates in no frame at all, so a whole window of 600 frames must come out at zero; on a
        // busy machine a one-off allocation (the runtime settling its compiled code) can land in an early
        // window, which is why up to three are measured: an allocation made every frame shows in each of them
        long allocated = 0;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++)
            {
                InputSystem.InjectTouchMove(knob + new Vector2(0f, (i % 20) - 10f), 1);
                source.Mouse = new Vector2(30f + (i * 7 % 900), 690f);
                speed.Content = "88";
                UiWorld.Frame();
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated == 0)
            {
                break;
            }
        }

        Assert.Equal(0, allocated);
        Assert.True(throttle.Value > 0.4f && throttle.Value < 0.6f);
    }

    private sealed class MouseSource : IInputSource
    {
        public Vector2 Mouse { get; set; }

        public bool HasMouse => true;

        public bool TryGetScreenSize(out int width, out int height)
        {
            width = 1280;
            height = 720;
            return true;
        }

        public void Poll(InputEventBuffer events) => events.MouseMove(Mouse);
    }
}
