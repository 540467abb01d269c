/*
 * Builds two lookup tables once, when the class is first used: key to code, then code back to key.
 * Reverse reads Codes, and static fields initialise in textual order, so Codes has to stay
 * declared above ByCode. Input sampling uses the first to poll each key and the second to
 * translate queued presses.
 */
using Vask.Engine.Input;

namespace Vask.Engine.Desktop.Input;

/// <summary>Our keys to the window system's key codes, which name physical positions of the US layout.</summary>
internal static class DesktopKeyMap
{
    /// <summary>Code of each <see cref="Key"/> (0 for None).</summary>
    public static readonly int[] Codes = Build();

    /// <summary>Key of each code below 512, or None.</summary>
    public static readonly Key[] ByCode = Reverse();

    private static int[] Build()
    {
        // Indexed by the key's numeric value; a key given no code below keeps 0.
        var codes = new int[InputDeviceState.KeyCount];
        for (var k = Key.A; k <= Key.Z; k++)
        {
            // Counts on the letters being consecutive in Key: C is two past A, so it gets 67.
            codes[(int)k] = 65 + (k - Key.A);
        }

        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            codes[(int)k] = 48 + (k - Key.Digit0);
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            codes[(int)k] = 290 + (k - Key.F1);
        }

        for (var k = Key.Keypad0; k <= Key.Keypad9; k++)
        {
            // Keypad0 to Keypad9 take 320 to 329, just below the named keypad codes.
            codes[(int)k] = 320 + (k - Key.Keypad0);
        }

        (Key Key, int Code)[] named =
        [
            (Key.Space, 32), (Key.Return, 257), (Key.Escape, 256), (Key.Tab, 258), (Key.Backspace, 259),
            (Key.Insert, 260), (Key.Delete, 261), (Key.Right, 262), (Key.Left, 263), (Key.Down, 264), (Key.Up, 265),
            (Key.PageUp, 266), (Key.PageDown, 267), (Key.Home, 268), (Key.End, 269),
            (Key.CapsLock, 280), (Key.ScrollLock, 281), (Key.NumLock, 282), (Key.PrintScreen, 283), (Key.Pause, 284),
            (Key.LeftShift, 340), (Key.LeftControl, 341), (Key.LeftAlt, 342), (Key.LeftSuper, 343),
            (Key.RightShift, 344), (Key.RightControl, 345), (Key.RightAlt, 346), (Key.RightSuper, 347), (Key.Menu, 348),
            (Key.Apostrophe, 39), (Key.Comma, 44), (Key.Minus, 45), (Key.Period, 46), (Key.Slash, 47),
            (Key.Semicolon, 59), (Key.Equal, 61), (Key.LeftBracket, 91), (Key.Backslash, 92), (Key.RightBracket, 93),
            (Key.Grave, 96), (Key.KeypadDecimal, 330), (Key.KeypadDivide, 331), (Key.KeypadMultiply, 332),
            (Key.KeypadSubtract, 333), (Key.KeypadAdd, 334), (Key.KeypadEnter, 335), (Key.KeypadEqual, 336),
        ];
        foreach (var (key, code) in named)
        {
            codes[(int)key] = code;
        }

        return codes;
    }

    private static Key[] Reverse()
    {
        // Slots no key claims stay at None, the default value. The highest code above is 348; one
        // of 512 or more would throw here and make the class unusable.
        var byCode = new Key[512];
        for (var k = 1; k < Codes.Length; k++)
        {
            // Starts from 1 to skip None. If two keys shared a code, the later one would win.
            byCode[Codes[k]] = (Key)k;
        }

        return byCode;
    }
}
