namespace Zorbex.Engine.UI;

/// <summary>What an input field accepts.</summary>
public enum ContentType
{
    /// <summary>Any character.</summary>
    Standard,
    /// <summary>Digits, with one leading minus.</summary>
    IntegerNumber,
    /// <summary>Digits, one leading minus and one decimal point.</summary>
    DecimalNumber,
    /// <summary>Latin letters and digits.</summary>
    Alphanumeric,
    /// <summary>Letters, single spaces and apostrophes; each word capitalised.</summary>
    Name,
    /// <summary>The characters of an e-mail address, one '@', no two dots together.</summary>
    EmailAddress,
    /// <summary>Any character, shown as stars.</summary>
    Password,
    /// <summary>Digits only, shown as stars.</summary>
    Pin,
}
