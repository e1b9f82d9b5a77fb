using Holdout.Engine;

namespace Holdout;

/// <summary>
/// A loading screen: after a short delay it runs the loading steps of its objects, a few per
/// frame, grows a progress bar, flips its switch objects when done and then opens the next scene.
/// </summary>
public class LoadingGameObject : Behaviour
{
    /// <summary>Seconds before the first step.</summary>
    public float timerStart = 0.25f;
    /// <summary>Grows from 0 to the width it was given.</summary>
    public RectTransform? progressBar;
    /// <summary>Loading steps per frame.</summary>
    public int step = 1;
    public string openScene = "scene";
    /// <summary>Shown state flipped when all steps are done.</summary>
    public GameObject?[] switchActiveObject = Array.Empty<GameObject?>();
    /// <summary>Candidates; those that implement <see cref="IScreenLoadingGame"/> (or carry a behaviour that does) are loaded.</summary>
    public EngineObject?[] objects = Array.Empty<EngineObject?>();

    IScreenLoadingGame[] objectOfLoading = Array.Empty<IScreenLoadingGame>();
    int sizeData;
    int[] sizeLoadedData = Array.Empty<int>();
    float startSize;
    int currentStep;
    float timerRunScene = 0.1f;
    int r;
    float percent;

    /// <summary>Steps done so far, of <see cref="TotalSteps"/>.</summary>
    public int CurrentStep => currentStep;
    public int TotalSteps => sizeData;
    public float Percent => percent;

    protected override void Awake()
    {
        if (step < 1) step = 1;
    }

    protected override void Start()
    {
        if (progressBar.Exists())
        {
            startSize = progressBar.Width;
            progressBar.Width = 0f;
        }
        var found = new List<IScreenLoadingGame>();
        var steps = new List<int>();
        foreach (var candidate in objects)
        {
            var loading = candidate switch
            {
                _ when !candidate.Exists() => null,
                IScreenLoadingGame direct => direct,
                GameObject go => go.GetComponent<IScreenLoadingGame>(),
                _ => null,
            };
            if (loading is null) continue;
            int n = Math.Max(0, loading.GetNumSteps());
            found.Add(loading);
            steps.Add(n);
            sizeData += n;
            Log.Info("IScreenLoadingGame:" + candidate!.Name);
        }
        objectOfLoading = found.ToArray();
        sizeLoadedData = steps.ToArray();
    }

    protected override void Update()
    {
        if (currentStep < sizeData)
        {
            timerStart -= Time.deltaTime;
            if (timerStart > 0f) return;
            for (r = 0; r < step; r++)
            {
                StepLoad();
                if (currentStep >= sizeData)
                {
                    Complete();
                    return;
                }
            }
            return;
        }
        timerRunScene -= Time.deltaTime;
        if (timerRunScene > 0f) return;
        Enabled = false;
        Log.Clear();
        SceneManager.LoadScene(openScene);
    }

    void StepLoad()
    {
        for (int i = 0; i < objectOfLoading.Length; i++)
        {
            if (sizeLoadedData[i] <= 0) continue;
            sizeLoadedData[i]--;
            // A failing step is reported and counted, so the screen still reaches the game.
            try { objectOfLoading[i].OnStepLoad(); }
            catch (Exception e)
            {
                Log.Error($"LoadingGameObject '{Name}': a loading step of {objectOfLoading[i].GetType().Name} failed: {e.GetType().Name}: {e.Message}");
            }
            break;
        }
        currentStep++;
        percent = (float)currentStep / sizeData;
        if (progressBar.Exists()) progressBar.Width = MathF.Floor(percent * startSize);
    }

    /// <summary>Flips the shown state of every switch object.</summary>
    public void Complete()
    {
        foreach (var go in switchActiveObject)
            if (go.Exists()) go.SetActive(!go.ActiveSelf);
    }
}
