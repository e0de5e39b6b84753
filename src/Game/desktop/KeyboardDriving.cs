using Engine.Input;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using RaptorRails.Level;

namespace RaptorRails.Desktop;

/// <summary>
/// Driving from the keyboard, beside the mouse, on the level HUD's own controls:
/// Up/W and Down/S move the throttle slider "Accelerometer" while held (its whole travel in
/// <see cref="ThrottleTravelSeconds"/> of game time, so nothing moves while the game is frozen);
/// Space holds "BrakeButton" and H holds "Horn" for as long as the key is down; Left/Right swipe
/// "DirectionChangeSlider" to its end and let it spring back when the key comes up; C, P and L press
/// "CameraButton", "PauseButton" and "Light" (down with the key, the click when it comes up, as a
/// tap is). Keys go through the controls' pointer handlers (<see cref="KeyPointer"/>), so a key
/// does what a touch on the control does, and nothing when a touch could not reach the control:
/// hidden, covered by a popup, or not interactable. Scripted keys arrive through the same input.
/// The presses of these keys are taken once answered, so no other reader of the keys answers them
/// again. Keys are left alone while a text field has the keyboard. In a scene without these
/// controls the component does nothing.
/// </summary>
public sealed class KeyboardDriving : Behaviour
{
    public const string HudName = HudNames.Hud;
    public const string ThrottleName = HudNames.Throttle;
    public const string DirectionName = HudNames.Direction;
    public const string BrakeName = HudNames.Brake;
    public const string HornName = HudNames.Horn;
    public const string CameraName = HudNames.Camera;
    public const string PauseName = HudNames.Pause;
    public const string LightName = HudNames.Light;

    /// <summary>Seconds of game time a held key takes the throttle from one end to the other.</summary>
    public const float ThrottleTravelSeconds = 1.5f;

    /// <summary>Frames between searches for a HUD that is not there (other scenes).</summary>
    private const int SearchInterval = 30;

    /// <summary>The keys that drive.</summary>
    private static readonly KeyCode[] DrivingKeys =
    [
        KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S, KeyCode.Space, KeyCode.H,
        KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.C, KeyCode.P, KeyCode.L,
    ];

    private readonly KeyPointer brake = new();
    private readonly KeyPointer horn = new();
    private readonly KeyPointer camera = new();
    private readonly KeyPointer pause = new();
    private readonly KeyPointer light = new();
    private readonly GameObject?[] found = new GameObject?[7];
    private Transform? searchedRoot;
    private int nextSearchFrame;
    private Slider? swipeSlider;
    private int swipe;

    /// <summary>Where the controls are looked for: the HUD canvas. Found by name ("GamePlayUICanvas") when not set.</summary>
    public Transform? Root { get; set; }

    /// <summary>The direction of the swipe a held Left (-1) or Right (+1) is making, 0 when none.</summary>
    public int SwipeDirection => swipe;

    protected override void OnEnable() => DesktopInput.Install().Add(this);

    protected override void OnDisable()
    {
        ReleaseAll();
        DesktopInput.Current?.Remove(this);
    }

    /// <summary>Reads this frame's keys; the desktop input step calls it right after the input is read.</summary>
    internal void Step()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        GameObject? typing = EventSystem.Current?.SelectedObject;
        if (typing != null && !typing.IsDestroyed)
        {
            ReleaseAll();
            return;
        }

        // letting go comes first, so a key released and another pressed in one frame hand over cleanly
        Swipe();
        Hold(brake, KeyCode.Space, Slot.Brake);
        Hold(horn, KeyCode.H, Slot.Horn);
        Hold(camera, KeyCode.C, Slot.Camera);
        Hold(pause, KeyCode.P, Slot.Pause);
        Hold(light, KeyCode.L, Slot.Light);
        Throttle();
        TakeKeys();
    }

    /// <summary>True when a touch could reach the driving controls now (the HUD is up, no popup over it).</summary>
    internal bool HudReachable() => IsActiveAndEnabled && Control(Slot.Brake) is { } brake && KeyPointer.Reachable(brake);

    /// <summary>Lets go of every held control without a click, as a touch that is cancelled.</summary>
    public void ReleaseAll()
    {
        brake.Release(false);
        horn.Release(false);
        camera.Release(false);
        pause.Release(false);
        light.Release(false);
        EndSwipe();
    }

    /// <summary>
    /// On the HUD these keys are the controls: their presses have been answered here (or refused,
    /// as a touch on a hidden control is), so nothing later in the frame answers them a second time.
    /// </summary>
    private void TakeKeys()
    {
        if (Control(Slot.Brake) == null)
        {
            return;
        }

        for (int i = 0; i < DrivingKeys.Length; i++)
        {
            Input.UseKeyDown(DrivingKeys[i]);
        }
    }

    private void Hold(KeyPointer pointer, KeyCode key, Slot slot)
    {
        if (pointer.IsDown)
        {
            if (!Input.GetKey(key))
            {
                pointer.Release(true);
            }

            return;
        }

        if (Input.GetKeyDown(key))
        {
            pointer.Press(Control(slot));
        }
    }

    private void Throttle()
    {
        bool up = Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W);
        bool down = Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.S);
        if (up == down)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        GameObject? obj = Control(Slot.Throttle);
        Slider? slider = obj?.GetComponent<Slider>();
        if (obj == null || slider == null || !KeyPointer.Reachable(obj))
        {
            return;
        }

        float travel = (slider.MaxValue - slider.MinValue) / ThrottleTravelSeconds * dt;
        slider.Value += up ? travel : -travel;
    }

    private void Swipe()
    {
        if (swipe != 0)
        {
            // one finger: the other arrow does nothing until this swipe has been let go
            if (!Input.GetKey(swipe < 0 ? KeyCode.LeftArrow : KeyCode.RightArrow))
            {
                EndSwipe();
            }
            else
            {
                return;
            }
        }

        bool left = Input.GetKeyDown(KeyCode.LeftArrow);
        bool right = Input.GetKeyDown(KeyCode.RightArrow);
        if (left == right)
        {
            return;
        }

        GameObject? obj = Control(Slot.Direction);
        Slider? slider = obj?.GetComponent<Slider>();
        if (obj == null || slider == null || !KeyPointer.Reachable(obj))
        {
            return;
        }

        // the drag to the slider's end in one go; its own release handler brings it back
        swipe = left ? -1 : 1;
        swipeSlider = slider;
        slider.Value = left ? slider.MinValue : slider.MaxValue;
    }

    private void EndSwipe()
    {
        Slider? s = swipeSlider;
        swipe = 0;
        swipeSlider = null;
        if (s != null && !s.IsDestroyed)
        {
            KeyPointer.DeliverUp(s.GameObject);
        }
    }

    private GameObject? Control(Slot slot)
    {
        Transform? root = HudRoot();
        if (root == null)
        {
            return null;
        }

        if (root != searchedRoot)
        {
            Array.Clear(found);
            searchedRoot = root;
        }

        GameObject? obj = found[(int)slot];
        if (obj == null || obj.IsDestroyed)
        {
            obj = root.FindDeep(NameOf(slot))?.GameObject;
            found[(int)slot] = obj;
        }

        return obj;
    }

    private Transform? HudRoot()
    {
        if (Root != null && !Root.GameObject.IsDestroyed)
        {
            return Root;
        }

        if (Time.FrameCount < nextSearchFrame)
        {
            return null;
        }

        GameObject? hud = GameObject.Find(HudName) ?? GameObject.FindIncludingInactive(HudName);
        if (hud == null)
        {
            nextSearchFrame = Time.FrameCount + SearchInterval;
            return null;
        }

        Root = hud.Transform;
        return Root;
    }

    private static string NameOf(Slot slot) => slot switch
    {
        Slot.Throttle => ThrottleName,
        Slot.Direction => DirectionName,
        Slot.Brake => BrakeName,
        Slot.Horn => HornName,
        Slot.Camera => CameraName,
        Slot.Pause => PauseName,
        _ => LightName,
    };

    private enum Slot
    {
        Throttle,
        Direction,
        Brake,
        Horn,
        Camera,
        Pause,
        Light,
    }
}
