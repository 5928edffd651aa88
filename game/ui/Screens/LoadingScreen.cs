using _GameData_.Scripts.UI.ProgressBar;
using Engine;

namespace Game.Scripts.UI;

/// <summary>The first scene's screen: loads the next scene in the background and shows its progress.</summary>
public class LoadingScreen : Component
{
    public const float StartDelay = 0.01f;

    public ProgressBar? progressBar;

    /// <summary>The scene to load; unset: the map scene, or the current house while the build has no map.</summary>
    public string? sceneName;

    protected override void Start() => StartRoutine(Load(sceneName ?? MapScene.NextSceneName()));

    private System.Collections.IEnumerator Load(string scene)
    {
        yield return new WaitSeconds(StartDelay);
        var op = SceneManager.LoadSceneAsync(scene);
        while (!op.IsDone)
        {
            Show(op.Progress);
            yield return null;
        }
        GameObject.SetActive(false);
    }

    /// <summary>Both channels show the load progress, kept in [0, 1].</summary>
    public void Show(float progress)
    {
        float p = float.IsNaN(progress) ? 0f : Mathx.Clamp01(progress);
        if (progressBar == null) return;
        progressBar.SetProgress(p);
        progressBar.SetSubProgress(p);
    }
}
