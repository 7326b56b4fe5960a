namespace Zanvoria.Engine.UI;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum InputContentType
{
    Standard = 0,
    IntegerNumber = 2,
    DecimalNumber = 3,
    Alphanumeric = 4,
    Password = 7,
    Pin = 8,
}
