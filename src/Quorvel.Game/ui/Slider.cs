namespace Quorvel.Game;

/// <summary>
/// A horizontal slider. It draws through its children "Background", "Fill" (a horizontal fill) and "Handle",
/// all optional; dragging anywhere on it sets the value.
/// </summary>
public class Slider(string name) : Widget(name)
{
    float _min, _max = 1, _value;
    public bool wholeNumbers;
    public bool interactable = true;
    List<Action<float>> onValueChanged = [];

    public void AddListener(Action<float> h) => onValueChanged.Add(h);
    public void RemoveAllListeners() => onValueChanged.Clear();

    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }
    public float value { get => _value; set => Set(value, true); }

    /// <summary>0 to 1 along the range.</summary>
    public float normalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = _min;
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        Refresh();
        if (changed && notify)
            foreach (var h in onValueChanged.ToArray()) h(v);
    }

    /// <summary>Sets the value from a point along the slider, 0 at its left edge and 1 at its right.</summary>
    public void SetFromFraction(float fraction) => value = _min + Math.Clamp(fraction, 0, 1) * (_max - _min);

    public void Refresh()
    {
        if (FindChild("Fill") is Image fill) { fill.fillMethod = FillMethod.Horizontal; fill.fillAmount = normalizedValue; }
        if (FindChild("Handle") is Widget handle)
        {
            handle.anchorMin = new(normalizedValue, handle.anchorMin.Y);
            handle.anchorMax = new(normalizedValue, handle.anchorMax.Y);
        }
    }

    protected override void ResetCopiedState() => onValueChanged = [];
}
