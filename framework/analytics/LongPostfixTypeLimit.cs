/*
 * Selects the range check and postfix for a long or long array element.
 */
namespace Norrow.Wendry.Analytics;

public enum LongPostfixTypeLimit
{
    ui32 = 0,
    ui64 = 1,
    i32 = 2,
    i64 = 3,
}
