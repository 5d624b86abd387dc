namespace Reef.Core;

/// <summary>Keys of the keyboard; values follow ASCII where a key has a character.</summary>
public enum KeyCode
{
    /// <summary>No key.</summary>
    None = 0,
    /// <summary>Backspace.</summary>
    Backspace = 8,
    /// <summary>Tab.</summary>
    Tab = 9,
    /// <summary>Return (Enter).</summary>
    Return = 13,
    /// <summary>Pause.</summary>
    Pause = 19,
    /// <summary>Escape; also the phone's back key.</summary>
    Escape = 27,
    /// <summary>Space bar.</summary>
    Space = 32,
    /// <summary>Quote.</summary>
    Quote = 39,
    /// <summary>Comma.</summary>
    Comma = 44,
    /// <summary>Minus.</summary>
    Minus = 45,
    /// <summary>Period.</summary>
    Period = 46,
    /// <summary>Slash.</summary>
    Slash = 47,
    /// <summary>Digit 0.</summary>
    Alpha0 = 48,
    /// <summary>Digit 1.</summary>
    Alpha1 = 49,
    /// <summary>Digit 2.</summary>
    Alpha2 = 50,
    /// <summary>Digit 3.</summary>
    Alpha3 = 51,
    /// <summary>Digit 4.</summary>
    Alpha4 = 52,
    /// <summary>Digit 5.</summary>
    Alpha5 = 53,
    /// <summary>Digit 6.</summary>
    Alpha6 = 54,
    /// <summary>Digit 7.</summary>
    Alpha7 = 55,
    /// <summary>Digit 8.</summary>
    Alpha8 = 56,
    /// <summary>Digit 9.</summary>
    Alpha9 = 57,
    /// <summary>Semicolon.</summary>
    Semicolon = 59,
    /// <summary>Equals.</summary>
    Equals = 61,
    /// <summary>Left bracket.</summary>
    LeftBracket = 91,
    /// <summary>Backslash.</summary>
    Backslash = 92,
    /// <summary>Right bracket.</summary>
    RightBracket = 93,
    /// <summary>Back quote.</summary>
    BackQuote = 96,
    /// <summary>Letter A.</summary>
    A = 97,
    /// <summary>Letter B.</summary>
    B = 98,
    /// <summary>Letter C.</summary>
    C = 99,
    /// <summary>Letter D.</summary>
    D = 100,
    /// <summary>Letter E.</summary>
    E = 101,
    /// <summary>Letter F.</summary>
    F = 102,
    /// <summary>Letter G.</summary>
    G = 103,
    /// <summary>Letter H.</summary>
    H = 104,
    /// <summary>Letter I.</summary>
    I = 105,
    /// <summary>Letter J.</summary>
    J = 106,
    /// <summary>Letter K.</summary>
    K = 107,
    /// <summary>Letter L.</summary>
    L = 108,
    /// <summary>Letter M.</summary>
    M = 109,
    /// <summary>Letter N.</summary>
    N = 110,
    /// <summary>Letter O.</summary>
    O = 111,
    /// <summary>Letter P.</summary>
    P = 112,
    /// <summary>Letter Q.</summary>
    Q = 113,
    /// <summary>Letter R.</summary>
    R = 114,
    /// <summary>Letter S.</summary>
    S = 115,
    /// <summary>Letter T.</summary>
    T = 116,
    /// <summary>Letter U.</summary>
    U = 117,
    /// <summary>Letter V.</summary>
    V = 118,
    /// <summary>Letter W.</summary>
    W = 119,
    /// <summary>Letter X.</summary>
    X = 120,
    /// <summary>Letter Y.</summary>
    Y = 121,
    /// <summary>Letter Z.</summary>
    Z = 122,
    /// <summary>Delete.</summary>
    Delete = 127,
    /// <summary>Arrow up.</summary>
    UpArrow = 273,
    /// <summary>Arrow down.</summary>
    DownArrow = 274,
    /// <summary>Arrow right.</summary>
    RightArrow = 275,
    /// <summary>Arrow left.</summary>
    LeftArrow = 276,
    /// <summary>Insert.</summary>
    Insert = 277,
    /// <summary>Home.</summary>
    Home = 278,
    /// <summary>End.</summary>
    End = 279,
    /// <summary>Page up.</summary>
    PageUp = 280,
    /// <summary>Page down.</summary>
    PageDown = 281,
    /// <summary>F1.</summary>
    F1 = 282,
    /// <summary>F2.</summary>
    F2 = 283,
    /// <summary>F3.</summary>
    F3 = 284,
    /// <summary>F4.</summary>
    F4 = 285,
    /// <summary>F5.</summary>
    F5 = 286,
    /// <summary>F6.</summary>
    F6 = 287,
    /// <summary>F7.</summary>
    F7 = 288,
    /// <summary>F8.</summary>
    F8 = 289,
    /// <summary>F9.</summary>
    F9 = 290,
    /// <summary>F10.</summary>
    F10 = 291,
    /// <summary>F11.</summary>
    F11 = 292,
    /// <summary>F12.</summary>
    F12 = 293,
    /// <summary>Right shift.</summary>
    RightShift = 303,
    /// <summary>Left shift.</summary>
    LeftShift = 304,
    /// <summary>Right control.</summary>
    RightControl = 305,
    /// <summary>Left control.</summary>
    LeftControl = 306,
    /// <summary>Right alt.</summary>
    RightAlt = 307,
    /// <summary>Left alt.</summary>
    LeftAlt = 308,
    /// <summary>Menu.</summary>
    Menu = 319,
}
