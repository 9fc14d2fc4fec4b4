namespace Zentaro.Engine.Ui;

/// <summary>A whole number from 0 to 100 with a caption; left and right move it by <see cref="Step"/>, the pointer sets it.</summary>
public sealed class Slider : Control
{
    public const int Min = 0;
    public const int Max = 100;

    private int _value;

    public int Value
    {
        get => _value;
        set
        {
            int v = Math.Clamp(value, Min, Max);
            if (_value == v) return;
            _value = v;
            Changed?.Invoke(v);
        }
    }

    /// <summary>How far one press of left or right moves the value.</summary>
    public int Step { get; set; } = 5;

    /// <summary>Called with the new value whenever it changes.</summary>
    public Action<int>? Changed { get; set; }

    public override bool Adjust(int direction)
    {
        Value += Math.Sign(direction) * Step;
        return true;
    }

    public override void PointerClick(float across) => PointerDrag(across);

    public override bool PointerDrag(float across)
    {
        Value = (int)MathF.Round(Math.Clamp(across, 0, 1) * Max);
        return true;
    }
}
