/*
 * Chooses which typed characters InputField accepts; text set from code is not filtered.
 */
namespace Vostrel.Engine.UI;

public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
}
