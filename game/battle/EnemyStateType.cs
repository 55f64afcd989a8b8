/// <summary>
/// The states Enemy sets in Stop, Move and Attack.
/// </summary>
public enum EnemyStateType
{
    Wait = 0,
    Move = 1,
    Attack = 2,
}
