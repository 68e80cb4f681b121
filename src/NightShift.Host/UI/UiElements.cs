using System.Numerics;

namespace NightShift.Host;

/// <summary>
/// A world-space panel: a rectangle of <see cref="Size"/> pixels drawn at <see cref="PixelsPerMetre"/>,
/// centred on its object and facing along the object's −Z (so a panel whose forward points away from
/// the player faces the player). UI elements are objects below it.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 Size { get; set; } = new(800, 600);
    public float PixelsPerMetre { get; set; } = 1000f;
    public Color Background { get; set; } = new(0, 0, 0, 0);

    /// <summary>Draw order among overlapping canvases.</summary>
    public int SortingOrder { get; set; }

    public Vector2 SizeInMetres => Size / PixelsPerMetre;

    protected internal override void OnEnable() => World.GetSystem<UiSystem>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<UiSystem>().Remove(this);
}

public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Base of everything on a canvas: a rectangle (centre and size in canvas pixels, y up from the
/// canvas centre) and pointer events. Hidden when its object is inactive.
/// </summary>
public abstract class UiElement : Component
{
    protected internal override void OnEnable() => World.GetSystem<UiSystem>().StructureVersion++;
    protected internal override void OnDisable() => World.GetSystem<UiSystem>().StructureVersion++;

    /// <summary>Centre in canvas pixels relative to the canvas centre (x right, y up).</summary>
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(160, 40);

    /// <summary>Whether a pointer ray can hit this element (and so block elements behind it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public GameEvent PointerEnter { get; } = new();
    public GameEvent PointerExit { get; } = new();
    public GameEvent PointerClick { get; } = new();

    /// <summary>True while a pointer is over the element.</summary>
    public bool IsHovered { get; internal set; }

    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Pixel rectangle relative to the canvas centre: min corner and max corner.</summary>
    public (Vector2 Min, Vector2 Max) Rect => (Position - Size / 2, Position + Size / 2);

    internal virtual void OnClicked() => PointerClick.Invoke();
}

/// <summary>
/// A text label. With <see cref="RichText"/> the text may carry &lt;color=#RRGGBB&gt;…&lt;/color&gt;,
/// &lt;s&gt;…&lt;/s&gt; (strike-through), &lt;b&gt; and &lt;i&gt; tags.
/// </summary>
public sealed class TextLabel : UiElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool RichText { get; set; } = true;

    /// <summary>
    /// When above zero, text too tall or too wide for the label is drawn smaller, down to this size;
    /// lines that still do not fit are left out, so the text never spills past the label.
    /// </summary>
    public float MinFontSize { get; set; }

    /// <summary>Line height as a share of the font size.</summary>
    public const float LineSpacing = 1.2f;

    public TextLabel() => RaycastTarget = false;
}

/// <summary>A flat rectangle of colour, optionally textured.</summary>
public sealed class Image : UiElement
{
    public Color Color { get; set; } = Color.White;
    public Texture? Sprite { get; set; }
}

/// <summary>A rectangle showing a texture (a render texture of the security cameras).</summary>
public sealed class RawImage : UiElement
{
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
}

/// <summary>A clickable button; while not interactable it ignores clicks and looks dimmed.</summary>
public sealed class Button : UiElement
{
    public bool Interactable { get; set; } = true;
    public GameEvent OnClick { get; } = new();
    public Color NormalColor { get; set; } = new(0.15f, 0.15f, 0.18f, 0.9f);
    public Color HighlightColor { get; set; } = new(0.3f, 0.3f, 0.36f, 0.95f);
    public Color DisabledColor { get; set; } = new(0.1f, 0.1f, 0.1f, 0.5f);

    /// <summary>Clicks the button as a pointer would (nothing while not interactable).</summary>
    public void Click() => OnClicked();

    internal override void OnClicked()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        PointerClick.Invoke();
        OnClick.Invoke();
    }
}

/// <summary>A horizontal slider between <see cref="MinValue"/> and <see cref="MaxValue"/>.</summary>
public sealed class Slider : UiElement
{
    float value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public GameEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set
        {
            float v = MathUtil.Clamp(value, MinValue, MaxValue);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Sets the value without raising the event (loading a saved setting).</summary>
    public void SetValueWithoutNotify(float v) => value = MathUtil.Clamp(v, MinValue, MaxValue);

    /// <summary>Sets the value from a pointer at a fraction 0..1 of the slider's width.</summary>
    public void SetFromFraction(float f) => Value = MinValue + (MaxValue - MinValue) * MathUtil.Clamp01(f);
}

/// <summary>A choice among options; a click steps to the next option.</summary>
public sealed class Dropdown : UiElement
{
    int value;
    public List<string> Options { get; } = new();
    public bool Interactable { get; set; } = true;
    public GameEvent<int> OnValueChanged { get; } = new();

    public int Value
    {
        get => value;
        set
        {
            int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(int v) => value = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);

    internal override void OnClicked()
    {
        if (!Interactable || Options.Count == 0) return;
        PointerClick.Invoke();
        Value = (value + 1) % Options.Count;
    }
}
