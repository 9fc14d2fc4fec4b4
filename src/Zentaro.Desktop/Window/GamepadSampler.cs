using Raylib_cs;
using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Reads the first gamepad Raylib knows into the scene's input as the pad's keys (<see cref="Key.PadUp"/> …), so
/// its buttons mean what the input map binds them to and replays record them like the keyboard. The left stick
/// presses the d-pad's keys when pushed past half way (and lets go below a third, so a shaky thumb does not
/// chatter); a held direction repeats like a held key. Raylib reads the pad's state once a frame; on Linux the
/// pad's own events are read too (<see cref="PadDevice"/>, <see cref="PadPresses"/>), so that a button pressed and
/// released between two frames still goes down and comes up in the next one, as a quick key press does.
/// </summary>
internal sealed class GamepadSampler
{
    private const int Pad = 0;
    private const float PushedIn = 0.5f;
    private const float LetGo = 0.35f;
    private const float RepeatDelay = 0.4f;
    private const float RepeatEvery = 0.12f;

    private static readonly (GamepadButton Button, Key Key)[] Buttons =
    [
        (GamepadButton.LeftFaceUp, Key.PadUp), (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft), (GamepadButton.LeftFaceRight, Key.PadRight),
        (GamepadButton.RightFaceUp, Key.PadNorth), (GamepadButton.RightFaceDown, Key.PadSouth),
        (GamepadButton.RightFaceLeft, Key.PadWest), (GamepadButton.RightFaceRight, Key.PadEast),
        (GamepadButton.MiddleRight, Key.PadStart), (GamepadButton.MiddleLeft, Key.PadSelect),
    ];

    private readonly bool[] _held = new bool[Buttons.Length];
    private readonly float[] _heldFor = new float[Buttons.Length];
    private readonly bool[] _wentDown = new bool[Buttons.Length];
    private readonly bool[] _down = new bool[Buttons.Length];
    private readonly bool[] _polledDown = new bool[Buttons.Length];
    private readonly PadPresses _presses = new(Buttons.Length);
    private PadDevice? _device;
    private string? _deviceOf;
    private bool _queueDowns = true;
    private bool _stickUp, _stickDown, _stickLeft, _stickRight;

    /// <summary>Whether the pad's key went down in the last <see cref="Sample"/>.</summary>
    public bool WentDown(Key key)
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (Buttons[i].Key == key) return _wentDown[i];
        }

        return false;
    }

    /// <summary>
    /// Reads the pad into <paramref name="input"/>; with <paramref name="queueDowns"/> false its buttons going down
    /// are only noted (<see cref="WentDown"/>), for something in front of the scene that takes them.
    /// </summary>
    public void Sample(InputState? input, float deltaTime, bool queueDowns = true)
    {
        Array.Clear(_wentDown);
        _queueDowns = queueDowns;
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            LetGoOfAll(input);
            return;
        }

        FindDevice();

        float x = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
        float y = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
        _stickLeft = Pushed(_stickLeft, -x);
        _stickRight = Pushed(_stickRight, x);
        _stickUp = Pushed(_stickUp, -y);
        _stickDown = Pushed(_stickDown, y);

        for (int i = 0; i < Buttons.Length; i++)
        {
            var (button, key) = Buttons[i];
            bool pressed = Raylib.IsGamepadButtonDown(Pad, button);
            _down[i] = pressed || key switch
            {
                Key.PadUp => _stickUp,
                Key.PadDown => _stickDown,
                Key.PadLeft => _stickLeft,
                Key.PadRight => _stickRight,
                _ => false,
            };
            _polledDown[i] = pressed && !_held[i];
        }

        if (_device is not null && !_device.Read(_presses))
        {
            // Unplugged: the next pad is looked for again.
            _device.Dispose();
            _device = null;
            _deviceOf = null;
        }

        var tapped = _presses.EndFrame(_polledDown, _down);
        for (int i = 0; i < Buttons.Length; i++) Feed(input, i, Buttons[i].Key, _down[i], deltaTime, tapped[i]);
    }

    // The pad's event device, looked for once each time a pad comes.
    private void FindDevice()
    {
        if (_deviceOf is not null) return;
        string name = Raylib.GetGamepadName_(Pad) ?? "";
        _deviceOf = name;
        _device?.Dispose();
        _device = PadDevice.Open(name);
        if (_device is null) PadDevice.Unavailable(name);
        else Log.Info($"The pad '{name}' is read from {_device.Path} as well: presses shorter than a frame count.");
    }

    private void Feed(InputState? input, int i, Key key, bool down, float deltaTime, bool tapped)
    {
        if (tapped && !down && !_held[i])
        {
            // Down and up in one frame, as a key pressed and released between two frames is.
            _wentDown[i] = true;
            if (_queueDowns) input?.QueueKeyDown(key);
            input?.QueueKeyUp(key);
            return;
        }

        if (down && !_held[i])
        {
            _wentDown[i] = true;
            if (_queueDowns) input?.QueueKeyDown(key);
            _heldFor[i] = 0;
        }
        else if (!down && _held[i])
        {
            input?.QueueKeyUp(key);
        }
        else if (down && key is >= Key.PadUp and <= Key.PadRight)
        {
            float before = _heldFor[i];
            _heldFor[i] += deltaTime;
            if (_heldFor[i] >= RepeatDelay && Repeats(before) != Repeats(_heldFor[i])) input?.QueueKeyRepeat(key);
        }

        _held[i] = down;
    }

    private static int Repeats(float heldFor) => heldFor < RepeatDelay ? -1 : (int)((heldFor - RepeatDelay) / RepeatEvery);

    private static bool Pushed(bool was, float amount) => was ? amount > LetGo : amount > PushedIn;

    // A pad pulled out while a button is held lets go of it, so nothing stays held for ever.
    private void LetGoOfAll(InputState? input)
    {
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (_held[i]) input?.QueueKeyUp(Buttons[i].Key);
            _held[i] = false;
        }

        _deviceOf = null;

        _stickUp = _stickDown = _stickLeft = _stickRight = false;
    }
}
