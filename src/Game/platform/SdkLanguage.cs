namespace Brickhold.Game;

/// <summary>The SDK's language numbering: the same order as the usual engine system-language list.</summary>
public enum SdkLanguage
{
    Afrikaans = 0,
    Arabic = 1,
    Basque = 2,
    Belarusian = 3,
    Bulgarian = 4,
    Catalan = 5,
    Chinese = 6,
    Czech = 7,
    Danish = 8,
    Dutch = 9,
    English = 10,
}
