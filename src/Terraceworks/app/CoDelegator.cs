using System.Collections;
using Terraceworks.Platform;
using Terraceworks.Core;

namespace Terraceworks.App;

/// <summary>The component every routine of the game runs on, so plain classes can run routines too.</summary>
public class CoDelegator : SingletonMonoBehavior<CoDelegator>
{
    public static Routine Coroutine(IEnumerator routine) => Instance.StartCoroutine(routine);

    public static void StopCoroutineEx(IEnumerator routine) => Instance.StopCoroutine(routine);

    public static void StopCoroutineEx(Routine routine) => Instance.StopCoroutine(routine);

    public static void StopCoroutineEx(string routineName) => Instance.StopCoroutine(routineName);
}
