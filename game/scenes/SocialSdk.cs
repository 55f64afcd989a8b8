/// <summary>
/// The social-network SDK lives outside the game; the start-up only asks whether it is
/// initialised and initialises it without callbacks. This stands in for it on the desktop.
/// </summary>
public static class SocialSdk
{
    public static bool IsInitialized { get; private set; }

    public static int InitializeCalls { get; private set; }

    public static void Initialize()
    {
        InitializeCalls++;
        IsInitialized = true;
    }
}
