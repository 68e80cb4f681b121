using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// One row of the options page: it shows a setting's stored value on its slider or choice, writes the
/// setting when the player changes it, and follows changes made elsewhere (the other menu, a desktop key).
/// </summary>
public sealed class OptionRow : Behaviour
{
    public GameOption? option;
    public TextLabel? label;
    public Slider? slider;
    public Dropdown? dropdown;
    public TextLabel? valueText;

    GameOptions? options;
    Action<float>? onSlider;
    Action<int>? onChoice;
    Action<GameOption>? onChanged;

    protected override void Start()
    {
        options = GameOptions.Of(World);
        Refresh(options);
        onSlider = OnSlider;
        onChoice = OnChoice;
        onChanged = OnChanged;
        slider?.OnValueChanged.AddListener(onSlider);
        dropdown?.OnValueChanged.AddListener(onChoice);
        options.Changed += onChanged;
    }

    protected override void OnDestroy()
    {
        if (onSlider != null) slider?.OnValueChanged.RemoveListener(onSlider);
        if (onChoice != null) dropdown?.OnValueChanged.RemoveListener(onChoice);
        if (options != null && onChanged != null) options.Changed -= onChanged;
    }

    /// <summary>Shows the stored value without raising the controls' events.</summary>
    public void Refresh(GameOptions from)
    {
        switch (option)
        {
            case RangeOption range:
                float v = from.Get(range);
                slider?.SetValueWithoutNotify(v);
                if (valueText != null) valueText.Text = range.Show(v);
                break;
            case ChoiceOption choice:
                dropdown?.SetValueWithoutNotify(from.Get(choice));
                break;
        }
    }

    void OnSlider(float value)
    {
        if (option is not RangeOption range || options == null) return;
        float snapped = range.Snap(value);
        slider?.SetValueWithoutNotify(snapped);
        if (valueText != null) valueText.Text = range.Show(snapped);
        options.Set(range, snapped);
    }

    void OnChoice(int index)
    {
        if (option is ChoiceOption choice) options?.Set(choice, index);
    }

    void OnChanged(GameOption changed)
    {
        if (changed == option && options != null) Refresh(options);
    }
}

/// <summary>Shows the options page a page of rows at a time; the arrows move between the pages.</summary>
public sealed class OptionsScroller : Behaviour
{
    public List<OptionRow> rows = new();
    public int rowsPerPage = 1;
    public Button? upButton;
    public Button? downButton;
    public TextLabel? pageText;

    public int CurrentPage { get; private set; }
    public int PageCount => Math.Max(1, (rows.Count + Math.Max(1, rowsPerPage) - 1) / Math.Max(1, rowsPerPage));

    protected override void Start()
    {
        upButton?.OnClick.AddListener(PageUp);
        downButton?.OnClick.AddListener(PageDown);
        ShowPage(CurrentPage);
    }

    protected override void OnDestroy()
    {
        upButton?.OnClick.RemoveListener(PageUp);
        downButton?.OnClick.RemoveListener(PageDown);
    }

    public void PageUp() => ShowPage(CurrentPage - 1);
    public void PageDown() => ShowPage(CurrentPage + 1);

    /// <summary>Shows page <paramref name="page"/> (wrapping around at both ends).</summary>
    public void ShowPage(int page)
    {
        int count = PageCount;
        CurrentPage = ((page % count) + count) % count;
        int per = Math.Max(1, rowsPerPage);
        for (int i = 0; i < rows.Count; i++)
            if (rows[i] != null) rows[i].SceneObject.SetActive(i / per == CurrentPage);
        if (pageText != null) pageText.Text = NumberText.Format("{0} / {1}", CurrentPage + 1, count);
    }

    /// <summary>Brings the page with a setting's row into view.</summary>
    public void ShowRowOf(GameOption option)
    {
        int i = rows.FindIndex(r => r != null && r.option == option);
        if (i >= 0) ShowPage(i / Math.Max(1, rowsPerPage));
    }
}
