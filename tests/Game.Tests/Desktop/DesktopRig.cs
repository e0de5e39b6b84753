using Engine.Input;
using Engine.Render;
using Engine.Scene;
using Engine.UI;
using Game.Tests.Level;
using RaptorRails.Desktop;
using RaptorRails.UI;

namespace Game.Tests.Desktop;

/// <summary>
/// A small level with the real HUD and level controller (<see cref="LevelRig"/>), driving after its
/// opening, with the desktop controls put in as the game puts them into a loaded level scene.
/// Records every button name a page receives.
/// </summary>
internal sealed class DesktopRig : IDisposable
{
    public DesktopRig(int width = 1280, int height = 720)
    {
        Level = new LevelRig();
        Screen.SetSize(width, height);
        Level.EndTour();
        Object = DesktopModule.Attach();
        Help = Object.GetComponent<HelpOverlay>()!;
        Keys = Object.GetComponent<KeyboardDriving>()!;
        ClickEventManager.ButtonClicked += OnButton;
        Level.Step();
    }

    public LevelRig Level { get; }

    public GameObject Object { get; }

    public HelpOverlay Help { get; }

    public KeyboardDriving Keys { get; }

    /// <summary>Button names the level's pages received, in order.</summary>
    public List<string> Clicks { get; } = new();

    public Slider Throttle => Level.Parts.Throttle;

    public Slider Direction => Level.Parts.Direction;

    public Canvas Hud => Level.Parts.Hud;

    public GameObject Control(string name) => Hud.Transform.FindDeep(name)?.GameObject ?? throw new InvalidOperationException("no HUD control " + name);

    public T Control<T>(string name)
        where T : class => Control(name).GetComponent<T>() ?? throw new InvalidOperationException(name + " has no " + typeof(T).Name);

    public void Down(KeyCode key, int frames = 1)
    {
        InputSystem.InjectKeyDown(key);
        Level.Step(frames);
    }

    public void Up(KeyCode key, int frames = 1)
    {
        InputSystem.InjectKeyUp(key);
        Level.Step(frames);
    }

    /// <summary>Down this frame, up the next (the script verb "key").</summary>
    public void Tap(KeyCode key)
    {
        InputSystem.InjectKey(key);
        Level.Step(2);
    }

    public void Step(int frames = 1) => Level.Step(frames);

    public void Run(float seconds) => Level.Run(seconds);

    public int ClicksOf(string name)
    {
        int n = 0;
        foreach (string c in Clicks)
        {
            if (c == name)
            {
                n++;
            }
        }

        return n;
    }

    private void OnButton(IButtonPage page, string name) => Clicks.Add(name);

    public void Dispose()
    {
        ClickEventManager.ButtonClicked -= OnButton;
        Level.Dispose();
        Screen.SetSize(1280, 720);
    }
}
