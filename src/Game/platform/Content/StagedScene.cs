using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;

namespace Tavrin.Platform.Content;

/// <summary>
/// A scene file got ready ahead: read and checked on a worker thread (with the game's warm-up beside it),
/// then built slice by slice into a scene out of sight, its sprites listed for upload. A file that does not
/// read fails the load, as it would have; a failure while building is raised once the scene is swapped in.
/// </summary>
sealed class StagedScene : IScenePreparation
{
    readonly Task<ContentDocument> read;
    readonly Scene stage;
    ContentBuilder? builder;
    Exception? buildFailure;
    bool built, discarded;
    List<IPrepareAhead>? ahead;
    int aheadDone;
    /// <summary>Templates the scene places, being built a step at a time (innermost on top) before they are placed.</summary>
    readonly Stack<(string Path, ContentBuilder Builder)> templates = new();
    readonly HashSet<string> templatesFailed = new(StringComparer.Ordinal);

    public StagedScene(string name)
    {
        SceneName = name;
        stage = SceneManager.OffStage($"(preparing {name})");
        var warmUp = SceneManager.WarmUp;
        read = Task.Run(() => ContentDocument.ReadScene(name));
        // Read beside it: the sprite folder (every picture's size), whose first lookup is a value step, and the
        // animation controllers, which an animator reads as it is turned on.
        Task.Run(SpriteCatalog.ReadAhead);
        Task.Run(Animation.AnimatorController.ReadAhead);
        if (warmUp != null)
            Task.Run(() =>
            {
                try { warmUp(name); }
                catch (Exception e) { Log.Warning($"StagedScene: Warming up {name} failed: {e.Message}"); }
            });
    }

    public string SceneName { get; }

    public bool Advance(TimeSpan budget)
    {
        if (built) return true;
        if (!read.IsCompleted) return false;
        if (!read.IsCompletedSuccessfully) return true; // the load reports it
        var start = Stopwatch.GetTimestamp();
        SceneManager.BuildInto(stage, () =>
        {
            while (!BuildStep())
                if (Stopwatch.GetElapsedTime(start) >= budget) return;
        });
        return built;
    }

    /// <summary>One object, one component's values or one component's own preparation; true once all is done (or the building failed).</summary>
    bool BuildStep()
    {
        if (built) return true;
        builder ??= ContentBuilder.ForScene(read.Result);
        try
        {
            if (ahead == null)
            {
                if (TemplateStep(read.Result)) return false;
                if (!builder.Step()) return false;
                ahead = new List<IPrepareAhead>();
                foreach (var root in builder.Roots) ahead.AddRange(root.GetComponentsInChildren<IPrepareAhead>(true));
                return false;
            }
            if (aheadDone < ahead.Count)
            {
                var c = ahead[aheadDone];
                bool done = true;
                try { done = c.PrepareAhead(); }
                catch (Exception e) { Log.Error($"{c.GetType().Name}: PrepareAhead failed: {e.Message}"); }
                if (done) aheadDone++;
                if (aheadDone < ahead.Count) return false;
            }
        }
        catch (Exception e) { buildFailure = e; }
        built = true;
        foreach (var root in builder.Roots) SpriteUploads.RequestTree(root.Transform);
        return true;
    }

    /// <summary>
    /// A step of the template the next object places, when it is not made yet: built here a step at a time
    /// (its own placed templates first), so no frame builds a whole template. False when there is none to build.
    /// </summary>
    bool TemplateStep(ContentDocument scene)
    {
        var top = templates.Count > 0 ? templates.Peek().Builder : builder!;
        var next = top.NextPlacedTemplate;
        if (next != null && ToBuild(next, scene) is { } doc) templates.Push((next, ContentBuilder.ForTemplate(doc)));
        // Templates the values refer to are built ahead too, before the value steps ask for them.
        else if (next == null && top.NextReferencedTemplate(p => ToBuild(p, scene) != null) is { } referenced)
            templates.Push((referenced, ContentBuilder.ForTemplate(ToBuild(referenced, scene)!)));
        if (templates.Count == 0) return false;
        var (path, template) = templates.Peek();
        try
        {
            var done = SceneManager.BuildTemplate(() => template.StepTemplate(path));
            if (done)
            {
                templates.Pop();
                var root = template.Roots[0];
                Templates.Register(path, root);
                SpriteUploads.RequestTree(root.Transform);
            }
        }
        catch (Exception)
        {
            // Left to the placing step, which loads it the usual way and reports what is wrong.
            templates.Pop();
            templatesFailed.Add(path);
            foreach (var root in template.Roots) Lifecycle.DestroyNow(root);
        }
        return true;
    }

    /// <summary>The document of a template to build here: not made yet, not failed, not being built, and read with the scene.</summary>
    ContentDocument? ToBuild(string path, ContentDocument scene) =>
        !Templates.IsKnown(path) && !templatesFailed.Contains(path) && templates.All(t => t.Path != path) ? scene.PlacedTemplate(path) : null;

    public Func<IReadOnlyList<GameObject>> Complete()
    {
        var doc = read.GetAwaiter().GetResult(); // a broken file throws here, before the current scene goes
        SceneManager.BuildInto(stage, () => { while (!BuildStep()) { } });
        return () =>
        {
            SceneManager.AdoptRoots(stage);
            if (buildFailure != null) ExceptionDispatchInfo.Throw(buildFailure);
            return builder!.Roots;
        };
    }

    public void Discard()
    {
        if (discarded) return;
        discarded = true;
        // Templates half built stay out of the cache; what they made goes.
        foreach (var (_, template) in templates)
            foreach (var root in template.Roots) Lifecycle.DestroyNow(root);
        templates.Clear();
        SceneManager.DestroyAll(stage);
        SpriteUploads.Clear();
    }
}
