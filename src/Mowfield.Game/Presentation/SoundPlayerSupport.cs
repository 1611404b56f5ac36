/*
 * Creates a sound manager from its template unless a live one of that type already exists.
 */
using Mowfield.Engine.Core;

namespace Mowfield.Game.Presentation;

internal static class SoundPlayerSupport
{
    public static void EnsureManager<T>(World world, ObjectTemplate? template) where T : SoundManagerBase<T>
    {
        // An instance that is gone counts as none, so a new one gets created.
        if (SoundManagerBase<T>.Instance is { IsGone: false })
        {
            return;
        }
        if (template == null)
        {
            world.Log.Warning("No sound manager template to create a " + typeof(T).Name + " from");
            return;
        }
        world.Instantiate(template);
    }
}
