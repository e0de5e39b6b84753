using Engine.Render;
using Engine.Scene;

namespace Engine.UI;

/// <summary>How a control shows its state.</summary>
public enum SelectionTransition
{
    None,

    /// <summary>Multiplies its target graphic's colour by the state's colour.</summary>
    ColorTint,
}

/// <summary>The state colours of a control.</summary>
public struct ColorBlock
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Disabled;

    /// <summary>Multiplies every state colour (brightens above 1).</summary>
    public float ColorMultiplier;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
    };
}

/// <summary>The states a control shows.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// A control the player presses: it tracks the pointer over and on it and tints its target graphic
/// (normal, highlighted, pressed, disabled). When not <see cref="Interactable"/> it shows the disabled colour
/// and ignores presses, but still catches them, so nothing behind it reacts either.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;
    private Graphic? targetGraphic;
    private bool targetSearched;
    private ColorBlock colors = ColorBlock.Default;
    private SelectionTransition transition = SelectionTransition.ColorTint;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable != value)
            {
                interactable = value;
                if (!value)
                {
                    IsPointerDown = false;
                }

                RefreshState();
            }
        }
    }

    /// <summary>The graphic that shows the state; the first graphic on the control's object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (targetGraphic == null && !targetSearched)
            {
                targetSearched = true;
                targetGraphic = GameObject.GetComponent<Graphic>();
            }

            return targetGraphic;
        }

        set
        {
            if (targetGraphic != null && targetGraphic != value)
            {
                targetGraphic.StateTint = Color.White;
            }

            targetGraphic = value;
            targetSearched = true;
            RefreshState();
        }
    }

    public SelectionTransition Transition
    {
        get => transition;
        set
        {
            transition = value;
            RefreshState();
        }
    }

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value;
            RefreshState();
        }
    }

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (IsPointerDown)
            {
                return SelectionState.Pressed;
            }

            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    protected internal override void OnAttached() => RectTransform.Of(GameObject);

    /// <summary>Interactable, enabled, and no canvas group above says otherwise.</summary>
    public bool IsInteractable()
    {
        if (!interactable || IsDestroyed)
        {
            return false;
        }

        for (Scene.Transform? t = Transform; t != null; t = t.Parent)
        {
            CanvasGroup? g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled)
            {
                if (!g.Interactable)
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsPointerDown = true;
            RefreshState();
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        RefreshState();
    }

    protected override void OnEnable() => RefreshState();

    protected override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        Graphic? g = targetGraphic;
        if (g != null)
        {
            g.StateTint = Color.White;
        }
    }

    /// <summary>Shows the current state on the target graphic.</summary>
    protected void RefreshState()
    {
        Graphic? g = TargetGraphic;
        if (g == null)
        {
            return;
        }

        if (transition != SelectionTransition.ColorTint)
        {
            g.StateTint = Color.White;
            return;
        }

        Color c = CurrentState switch
        {
            SelectionState.Disabled => colors.Disabled,
            SelectionState.Pressed => colors.Pressed,
            SelectionState.Highlighted => colors.Highlighted,
            _ => colors.Normal,
        };
        float k = colors.ColorMultiplier <= 0f ? 1f : colors.ColorMultiplier;
        g.StateTint = new Color(c.R * k, c.G * k, c.B * k, MathF.Min(1f, c.A * k));
    }
}

/// <summary>A pressable control: <see cref="OnClick"/> runs when a press is released over it, if it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code (only when it is active and interactable, like a real press).</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
