namespace Zentaro.Engine.Ui;

/// <summary>An on/off switch with a caption; Enter, Space or a click flips it.</summary>
public sealed class Toggle : Control
{
    private bool _isOn;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Changed?.Invoke(value);
        }
    }

    /// <summary>Called with the new state whenever it changes.</summary>
    public Action<bool>? Changed { get; set; }

    public override void Activate() => IsOn = !IsOn;
}
