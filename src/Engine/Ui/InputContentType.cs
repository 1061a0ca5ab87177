namespace Kavel.Engine.Ui;

/// <summary>What an <see cref="InputField"/> accepts.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard = 0,
    /// <summary>Digits, with a leading minus.</summary>
    IntegerNumber = 2,
    /// <summary>Digits, one decimal point, a leading minus.</summary>
    DecimalNumber = 3,
    /// <summary>Letters and digits.</summary>
    Alphanumeric = 4,
    /// <summary>Letters, digits, spaces, '-', '_' and '.' (player names).</summary>
    Name = 5,
    /// <summary>Any printable character, shown as '•'.</summary>
    Password = 7,
}
