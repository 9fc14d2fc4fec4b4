namespace Zentaro.Engine.Ui;

/// <summary>One of a list of options with a caption; left and right step through the list (round), Enter steps on.</summary>
public sealed class Choice : Control
{
    private IReadOnlyList<string> _options = [];
    private int _index;

    public IReadOnlyList<string> Options
    {
        get => _options;
        set
        {
            _options = value ?? [];
            _index = _options.Count == 0 ? 0 : Math.Clamp(_index, 0, _options.Count - 1);
        }
    }

    /// <summary>The chosen option's position in <see cref="Options"/>.</summary>
    public int Index
    {
        get => _index;
        set
        {
            if (_options.Count == 0) return;
            int i = ((value % _options.Count) + _options.Count) % _options.Count;
            if (_index == i) return;
            _index = i;
            Changed?.Invoke(i);
        }
    }

    /// <summary>The chosen option, or "" when there are none.</summary>
    public string Selected => _options.Count == 0 ? "" : _options[_index];

    /// <summary>Called with the new index whenever it changes.</summary>
    public Action<int>? Changed { get; set; }

    public override void Activate() => Index++;

    public override bool Adjust(int direction)
    {
        Index += Math.Sign(direction);
        return true;
    }

    /// <summary>A click on the left half steps back, on the right half steps on.</summary>
    public override void PointerClick(float across) => Index += across < 0.5f ? -1 : 1;
}
