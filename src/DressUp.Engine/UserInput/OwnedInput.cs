using System.Numerics;

namespace DressUp.Engine.UserInput;

/// <summary>
/// The input as one reader sees it while something may hold the capture (<see cref="InputState.Capture"/>): the owner on
/// top reads everything, any other reader reads nothing.
/// </summary>
public readonly struct OwnedInput
{
    private readonly InputState _input;
    private readonly bool _sees;

    internal OwnedInput(InputState input, bool sees)
    {
        _input = input;
        _sees = sees;
    }

    /// <summary>False while another owner holds the capture.</summary>
    public bool Sees => _sees;

    public Vector3 MousePosition => _input.MousePosition;

    public int TouchCount => _sees ? _input.RawTouchCount : 0;

    public Touch GetTouch(int index) =>
        (uint)index < (uint)TouchCount ? _input.RawTouch(index) : throw new ArgumentOutOfRangeException(nameof(index));

    public bool GetMouseButton(int button) => _sees && _input.RawMouseButton(button);

    public bool GetMouseButtonDown(int button) => _sees && _input.RawMouseButtonDown(button);

    public bool GetMouseButtonUp(int button) => _sees && _input.RawMouseButtonUp(button);

    public bool GetKey(Key key) => _sees && _input.RawKey(key);

    public bool GetKeyDown(Key key) => _sees && _input.RawKeyDown(key);

    public bool GetKeyUp(Key key) => _sees && _input.RawKeyUp(key);
}
