using System.Collections;
using Tollvane.Engine.Routines;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Engine.UI;

namespace Tollvane.Game.Core;

/// <summary>
/// The loading overlay: fades in over the current scene, loads the next one behind it and fades out. It lives in
/// the persistent scene so that it outlasts the scene it replaces.
/// </summary>
public sealed class LoadingManager : Singleton<LoadingManager>
{
    /// <summary>Alpha change per second of a fade (a fade takes a fifth of a second).</summary>
    public const float FadeSpeed = 5f;

    /// <summary>The least time the overlay covers a load, so it never merely flickers.</summary>
    public const float MinimumCoverSeconds = 1f;

    /// <summary>The overlay's canvas group, whose alpha fades.</summary>
    public CanvasGroup? _CanvasGroup;

    /// <summary>The overlay object, shown while a load runs.</summary>
    public GameObject? _Overlay;

    /// <summary>The overlay's message line.</summary>
    public Text? UILoadingInformation;

    private Text? _tip;

    public Action? _OnBeginLoading;
    public Action? _OnEndLoading;

    /// <summary>True while a load runs.</summary>
    public bool IsLoading { get; private set; }

    protected override void Awake()
    {
        if (RegisterInstance())
        {
            DontDestroyOnLoad(gameObject);
            _Overlay?.SetActive(false);
        }
    }

    /// <summary>A text line that shows a random tip during each load.</summary>
    public void RegisterTip(Text tip) => _tip = tip;

    /// <summary>Replaces both callbacks.</summary>
    public LoadingManager RegisterEvent(Action? onBegin, Action? onEnd)
    {
        _OnBeginLoading = onBegin;
        _OnEndLoading = onEnd;
        return this;
    }

    /// <summary>
    /// Shows the overlay at once, fully opaque, with a tip: the entry scene waits behind it. A load that follows
    /// starts from the covered screen instead of fading in again.
    /// </summary>
    public void Cover()
    {
        _Overlay?.SetActive(true);
        if (_tip is not null)
        {
            _tip.text = ApplicationLanguage.GetRandomTipsGame();
        }

        SetAlpha(1f);
    }

    /// <summary>Shows the overlay with <paramref name="message"/> and loads <paramref name="sceneName"/> behind it.</summary>
    public LoadingManager Execute(string sceneName, bool isFade, bool isUseSplashScreen, string message)
    {
        _Overlay?.SetActive(true);
        if (UILoadingInformation is not null)
        {
            UILoadingInformation.text = message;
        }

        bool covered = _Overlay is { activeSelf: true } && Alpha >= 1f;
        if (_tip is not null && !covered)
        {
            _tip.text = ApplicationLanguage.GetRandomTipsGame();
        }

        SetAlpha(covered ? 1f : 0f);
        IsLoading = true;
        StartRoutine(LoadingTime(sceneName, isFade, isUseSplashScreen));
        return this;
    }

    private IEnumerator LoadingTime(string sceneName, bool isFade, bool isUseSplashScreen)
    {
        if (isUseSplashScreen && isFade)
        {
            while (Alpha < 1f)
            {
                SetAlpha(Alpha + (FadeSpeed * Time.smoothDeltaTime));
                yield return null;
            }
        }
        else if (isUseSplashScreen)
        {
            yield return null;
        }

        var onBegin = _OnBeginLoading;
        _OnBeginLoading = null;
        onBegin?.Invoke();

        if (!isUseSplashScreen)
        {
            // A load asked for during a frame happens at its end; the end callback waits for the new scene.
            var direct = SceneManager.LoadSceneAsync(sceneName);
            while (!direct.isDone)
            {
                yield return null;
            }

            Finish();
            yield break;
        }

        var load = SceneManager.LoadSceneAsync(sceneName);
        load.allowSceneActivation = false;
        var began = Time.realtimeSinceStartup;
        while (load.progress < 0.9f)
        {
            yield return null;
        }

        SetAlpha(1f);
        if (isFade)
        {
            var rest = Math.Clamp(MinimumCoverSeconds - (float)(Time.realtimeSinceStartup - began), 0f, MinimumCoverSeconds);
            if (rest > 0f)
            {
                yield return Wait.Realtime(rest);
            }
        }

        load.allowSceneActivation = true;
        while (!load.isDone)
        {
            yield return null;
        }

        while (Alpha > 0f)
        {
            SetAlpha(Alpha - (FadeSpeed * Time.deltaTime));
            yield return null;
        }

        Finish();
    }

    /// <summary>The overlay's opacity, kept here so a load runs the same with or without a drawn overlay.</summary>
    public float Alpha { get; private set; }

    private void SetAlpha(float alpha)
    {
        Alpha = Math.Clamp(alpha, 0f, 1f);
        if (_CanvasGroup is not null)
        {
            _CanvasGroup.alpha = Alpha;
        }
    }

    private void Finish()
    {
        IsLoading = false;
        _OnEndLoading?.Invoke();
        _Overlay?.SetActive(false);
    }
}
