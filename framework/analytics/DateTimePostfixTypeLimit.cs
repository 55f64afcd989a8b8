/*
 * Chooses between the "/d" and "/datetime" postfixes, through
 * AnalyticsValidationRules.GetDatetimePostfixByEnum.
 */
namespace Norrow.Wendry.Analytics;

public enum DateTimePostfixTypeLimit
{
    Date = 0,
    DateTime = 1,
}
