using Engine;

/// <summary>The music of the loop: the menu's loop, the battle's loop, and the sting of a level won or lost.</summary>
public sealed class LevelMusic
{
    private readonly World _world;

    public LevelMusic(World world, LevelLoop loop)
    {
        _world = world;
        loop.MenuOpened += () => _world.Audio.PlayMusic(GameSounds.MenuLoop);
        loop.LevelStarting += () => _world.Audio.PlayMusic(GameSounds.BattleLoop, 0.3f);
        loop.LevelWon += _ => EndWith(GameSounds.LevelWon);
        loop.LevelLost += _ => EndWith(GameSounds.LevelLost);
    }

    private void EndWith(string sting)
    {
        _world.Audio.StopMusic(0.3f);
        _world.Audio.PlayEffect(sting);
    }
}
