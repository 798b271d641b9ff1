/*
 * Switches the game to Loading, loads the scene in a direct call or a coroutine, then switches to
 * the caller's next state. Only LoadScene sets Loading; the two loaders it picks from set just the
 * final state.
 */
using System.Collections;
using Terraceworks.Platform;
using Terraceworks.Core;

namespace Terraceworks.App;

/// <summary>Loads a scene by name with the loading state in between. The game has one scene and never calls it.</summary>
public class LoadSceneMgr : Singleton<LoadSceneMgr>
{
    public void Init() { }
    public void Clear() { }

    public void LoadScene(string sceneName, GameState nextState, bool syn)
    {
        GameStateMgr.Instance.SwitchState(GameState.Loading);
        if (syn) LoadSceneSyn(sceneName, nextState);
        else CoDelegator.Coroutine(LoadSceneAsyn(sceneName, nextState));
    }

    public void LoadSceneSyn(string sceneName, GameState nextState)
    {
        Engine.SceneLoader.LoadScene(sceneName);
        GameStateMgr.Instance.SwitchState(nextState);
    }

    public IEnumerator LoadSceneAsyn(string sceneName, GameState nextState)
    {
        var op = Engine.SceneLoader.LoadSceneAsync(sceneName);
        while (true)
        {
            // A reading of 0.5 is posted and progress is read again on the next resume; a reading
            // of 1 ends the loop unposted, so listeners get no final 1.
            float progress = op.progress;
            if (progress < 1.0f)
            {
                Send.SendMsg(SendType.LoadingProgress, new object[] { progress });
                yield return null;
                continue;
            }
            GameStateMgr.Instance.SwitchState(nextState);
            yield break;
        }
    }
}
