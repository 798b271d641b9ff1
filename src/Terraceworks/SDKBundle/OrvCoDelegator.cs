using System.Collections;
using Terraceworks.Platform;

namespace OrvGames.Bundles.Internal;

/// <summary>The component the bundle's routines run on, so its plain classes can wait too.</summary>
public class OrvCoDelegator : BundleSingletonBehaviour<OrvCoDelegator>
{
    public static Routine Coroutine(IEnumerator routine) => Instance.StartCoroutine(routine);

    public static void StopCoroutineEx(Routine routine)
    {
        if (routine != null) Instance.StopCoroutine(routine);
    }
}
