namespace Engine;

/// <summary>The live presentation components the world steps each frame.</summary>
internal sealed class PresentationRegistry
{
    public List<Canvas> Canvases { get; } = new();
    public List<Button> Buttons { get; } = new();
    public List<Animator> Animators { get; } = new();
    public List<ClipPlayer> ClipPlayers { get; } = new();
    public List<ParticleSystem> ParticleSystems { get; } = new();
}
