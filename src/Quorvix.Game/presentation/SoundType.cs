/*
 * Selects which clip audio_man.PlaySound plays over the music; undefined values select null.
 */
namespace Quorvix.Game.Presentation;

/// <summary>Interface cues.</summary>
public enum SoundType
{
    create = 0,
    delete = 1,
    click = 2,
    allert = 3,
}
