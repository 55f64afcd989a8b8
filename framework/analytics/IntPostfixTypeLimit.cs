/*
 * Selects the range check and postfix for an int or int array element.
 */
namespace Norrow.Wendry.Analytics;

public enum IntPostfixTypeLimit
{
    ui8 = 0,
    ui16 = 1,
    i8 = 2,
    i16 = 3,
}
