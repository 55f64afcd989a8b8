/// <summary>
/// Lists scenes; PlayFlowLogic passes Scene_1's member name to LoadAsync, so renaming it changes
/// which scene loads.
/// </summary>
public enum ScenesEnum
{
    LobbyScene = 0,
    GameLevel = 1,
    Scene_1 = 2,
}
