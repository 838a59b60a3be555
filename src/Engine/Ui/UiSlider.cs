namespace Engine;

/// <summary>A bar filled from the left by <see cref="value"/>, 0 to 1, through its fill image.</summary>
public sealed class UiSlider : Behaviour
{
    private float _value;

    public UiImage? fill;

    public float value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0f, 1f);
            if (fill is not null) fill.fillAmount = _value;
        }
    }
}
