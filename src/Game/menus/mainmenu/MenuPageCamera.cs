using System.Numerics;
using Engine.Loop;
using Engine.Scene;
using Engine.Tween;
using RaptorRails.UI;

namespace RaptorRails.Menus.MainMenu;

/// <summary>
/// The menu camera: on opening it plays the fade group and flies to the menu viewpoint over
/// <see cref="timer"/> seconds; half a second after landing it hands over to the page. From then on
/// it stands exactly on the current viewpoint, so a change of viewpoint is a cut.
/// </summary>
public sealed class MenuPageCamera : Behaviour
{
    public Transform? _MenuposTransform;
    public Transform? _SettingsTransform;
    public Transform? _posTransform;

    /// <summary>True once the intro flight is over.</summary>
    public bool isStartMovement;

    /// <summary>Seconds of the intro flight.</summary>
    public float timer = 3f;

    public EaseType _easetype = EaseType.Linear;

    /// <summary>The page's fade from and to the loading screen.</summary>
    public ButtonAnims? _FadeAnimation;

    protected override void Awake() => Application.TargetFrameRate = 60;

    protected override void Start()
    {
        _FadeAnimation?.CallAllAnims();
        _posTransform = _MenuposTransform;
        if (_MenuposTransform != null)
        {
            Tweener.MoveTo(GameObject, _MenuposTransform.Position, timer).SetEase(_easetype);
            Tweener.RotateTo(GameObject, _MenuposTransform.EulerAngles, timer).SetEase(_easetype);
        }

        Invoke(nameof(OnCameraMoveAnimationFinish), timer + 0.5f);
    }

    public void OnCameraMoveAnimationFinish()
    {
        isStartMovement = true;
        MenuPageHandler.Instance?.setToMenuPage();
    }

    /// <summary>1 the settings viewpoint, 0 the menu viewpoint; anything else changes nothing.</summary>
    public void ChangeCamera(int cameraID)
    {
        if (cameraID == 1)
        {
            _posTransform = _SettingsTransform;
        }
        else if (cameraID == 0)
        {
            _posTransform = _MenuposTransform;
        }
    }

    /// <summary>Plays the fade group in (back from the loading screen).</summary>
    public void FadeFromLoading() => _FadeAnimation?.CallAllAnims();

    /// <summary>Plays the fade group out (towards the loading screen).</summary>
    public void FadeToLoading() => _FadeAnimation?.ReverseAll();

    protected override void LateUpdate()
    {
        if (isStartMovement && _posTransform != null)
        {
            Transform.SetPositionAndRotation(_posTransform.Position, _posTransform.Rotation);
        }
    }
}
