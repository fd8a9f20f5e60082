namespace Quorvix.Game.Physics;

/// <summary>
/// Puts a standing creation into play the way play start does: assembly, then what the subsystems
/// above physics add (damage receivers, blade contacts, armed bombs, merged meshes). The editor's
/// controller implements it; a part that pulls a creation never played into play (a hitch taking a
/// trailer) goes through it, so that creation can fight and break like the one being played.
/// </summary>
public interface IPlayAssembly
{
    void AssembleForPlay(creation c);
}
