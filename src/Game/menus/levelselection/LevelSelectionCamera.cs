using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Render;
using Engine.Scene;
using Engine.Store;
using Engine.Timing;
using RaptorRails.Core;
using RaptorRails.UI;

namespace RaptorRails.Menus.LevelSelection;

/// <summary>
/// The level map's orthographic camera: it eases after <see cref="newpos"/> and its size after
/// <see cref="newFieldOfView"/>. On the map a sideways drag moves <see cref="dragObj"/> (and the
/// camera after it) the other way from the finger; after release the map glides on, slowing by a
/// tenth a frame, and past either limit it springs back. A tapped level is zoomed to.
/// </summary>
public sealed class LevelSelectionCamera : Behaviour
{
    public Vector3 newpos;
    public Vector3 transformPos;
    public float positionDamping = 2f;
    public float newFieldOfView = 4f;
    public float fieldOfViewDamping = 2f;
    public Camera? _camera;
    public Transform? dragObj;
    public float RightLimit = 26f;
    public float LeftLimit = -1.5f;
    public float initx;
    public float ydiff;
    public float offset;
    public bool onpress;
    public ButtonAnims? _FadeAnimation;

    protected override void OnEnable()
    {
        newpos = Transform.Position;
        _camera = GameObject.GetComponent<Camera>();
        _FadeAnimation?.CallAllAnims();
    }

    /// <summary>After a theme is entered: the camera over the theme's progress, at once.</summary>
    public void SetSelectedPos()
    {
        int u = Prefs.GetInt(GameConstants.UnlockedDinoLevelsKey(GlobalVariables.iCurrentTheme), 0);
        newpos.X = u < 4 ? -1.5f : RightLimit * u / 15f;
        Transform.Position = newpos;
        if (dragObj != null)
        {
            dragObj.Position = newpos;
        }
    }

    /// <summary>Zooms toward a level at world (x, y): the level left of centre, the details on the right.</summary>
    public void ChangeCameraToSelected(float x, float y)
    {
        transformPos = Transform.Position;
        newFieldOfView = 4.5f;
        newpos.X = x + 3f;
        newpos.Y = 1.14f;
        _ = y;
    }

    public void ChangeCameraToNormalMode()
    {
        newFieldOfView = 5f;
        newpos = transformPos;
    }

    protected override void Update()
    {
        LevelSelectionHandler? page = LevelSelectionHandler.Instance;
        if (page == null || page.mPopUpState != e_POPUP_STATE.Levels)
        {
            offset = 0f;
            return;
        }

        int h = Screen.Height;
        Vector2 pointer = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            // the band the drag may start in: not the top or bottom tenth (the same both ways up)
            if (h - (h / 10) > pointer.Y && pointer.Y > h / 10)
            {
                initx = pointer.X;
                onpress = true;
            }
        }

        if (Input.GetMouseButtonUp(0))
        {
            onpress = false;
            offset *= 0.9f;
        }
        else if (onpress)
        {
            ydiff = initx - pointer.X;
            initx = pointer.X;
            offset = ydiff * 0.0053f;
        }
        else
        {
            offset *= 0.9f;
        }

        if (dragObj == null)
        {
            return;
        }

        Vector3 p = dragObj.Position;
        float dt = Time.DeltaTime;
        p.X += offset * 2f;
        p.Y += (1f - p.Y) * Math.Clamp(dt * 5f, 0f, 1f);
        dragObj.Position = p;
        newpos = p;
        if (p.X >= RightLimit)
        {
            dragObj.Position = Vector3.Lerp(p, new Vector3(RightLimit, p.Y, p.Z), Math.Clamp(dt * 10f, 0f, 1f));
        }
        else if (p.X <= LeftLimit)
        {
            dragObj.Position = Vector3.Lerp(p, new Vector3(LeftLimit, p.Y, p.Z), Math.Clamp(dt * 10f, 0f, 1f));
        }
    }

    protected override void LateUpdate()
    {
        float k = Math.Clamp(Time.DeltaTime * positionDamping, 0f, 1f);
        Transform.Position += (newpos - Transform.Position) * k;
        if (_camera != null)
        {
            float f = Math.Clamp(Time.DeltaTime * fieldOfViewDamping, 0f, 1f);
            _camera.OrthographicSize += (newFieldOfView - _camera.OrthographicSize) * f;
        }
    }
}
