/*
 * Selects a string's postfix; LongString also switches to a separate value check.
 */
namespace Norrow.Wendry.Analytics;

public enum StringPostfixTypeLimit
{
    String = 0,
    LongString = 1,
    Pd8 = 2,
    Pd16 = 3,
    Td8 = 4,
    Td16 = 5,
}
