/*
 * Wraps the null-conditional invoke for callbacks of zero to four arguments, so a caller can
 * dispatch an optional callback without testing it; each overload runs the callback synchronously,
 * and an exception thrown in it reaches the caller.
 */
namespace Norrow.Wendry.Utils;

/// <summary>Calls a callback when it is set; an unset one is no error.</summary>
public static class ActionExtensions
{
    public static void Dispatch(this Action? callback) => callback?.Invoke();

    public static void Dispatch<T>(this Action<T>? callback, T arg) => callback?.Invoke(arg);

    public static void Dispatch<T1, T2>(this Action<T1, T2>? callback, T1 arg1, T2 arg2) => callback?.Invoke(arg1, arg2);

    public static void Dispatch<T1, T2, T3>(this Action<T1, T2, T3>? callback, T1 arg1, T2 arg2, T3 arg3) =>
        callback?.Invoke(arg1, arg2, arg3);

    public static void Dispatch<T1, T2, T3, T4>(this Action<T1, T2, T3, T4>? callback, T1 arg1, T2 arg2, T3 arg3, T4 arg4) =>
        callback?.Invoke(arg1, arg2, arg3, arg4);
}
