namespace Tollvane.Game.State;

/// <summary>How amounts of a thousand and more are written; smaller amounts read the same in every form.</summary>
public enum NumberNotation
{
    /// <summary>The game's own suffixes, as each text always showed them ("28592M").</summary>
    Letters = 0,

    /// <summary>Three significant digits with the suffixes ("28.6B").</summary>
    Short = 1,

    /// <summary>Three significant digits and a power of ten ("2.86e10").</summary>
    Scientific = 2,

    /// <summary>Three significant digits and a power of ten that is a multiple of three ("28.6e9").</summary>
    Engineering = 3,
}
