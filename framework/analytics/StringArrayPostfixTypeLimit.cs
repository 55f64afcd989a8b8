/*
 * Selects the postfix of a string array; the element check ignores it.
 */
namespace Norrow.Wendry.Analytics;

public enum StringArrayPostfixTypeLimit
{
    arrpd8 = 0,
    arrpd16 = 1,
    arrtd8 = 2,
    arrtd16 = 3,
}
