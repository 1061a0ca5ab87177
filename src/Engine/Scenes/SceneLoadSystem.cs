namespace Kavel.Engine.Scenes;

/// <summary>Runs queued scene loads and unloads at the end of frames, in the order they were asked.</summary>
internal sealed class SceneLoadSystem(Runtime runtime) : IRuntimeSystem
{
    private sealed class Request
    {
        public required AsyncOperation Operation;
        public required string Name;
        public string File = "";
        public string Display = "";
        public LoadSceneMode Mode;
        public Scene? UnloadTarget;
        public List<SceneObject>? Roots;
        public bool Immediate;
    }

    private readonly List<Request> queue = new();

    /// <summary>True while any load or unload waits.</summary>
    public bool Busy => queue.Count > 0;

    public AsyncOperation EnqueueLoad(string name, string file, string display, LoadSceneMode mode, List<SceneObject>? parsed = null)
    {
        var op = new AsyncOperation(name);
        var request = new Request { Operation = op, Name = name, File = file, Display = display, Mode = mode, Roots = parsed };
        if (parsed is not null)
        {
            // Read already (a direct load asked during a frame): it goes ahead of the queued
            // loads, behind direct loads asked before it, at this frame's end.
            op.progress = 0.9f;
            request.Immediate = true;
            int at = 0;
            while (at < queue.Count && queue[at].Immediate)
                at++;
            queue.Insert(at, request);
        }
        else
            queue.Add(request);
        return op;
    }

    public AsyncOperation EnqueueUnload(Scene scene)
    {
        var op = new AsyncOperation(scene.Name);
        queue.Add(new Request { Operation = op, Name = scene.Name, UnloadTarget = scene });
        return op;
    }

    public void EndFrame()
    {
        while (queue.Count > 0)
        {
            var r = queue[0];
            if (r.UnloadTarget is not null)
            {
                queue.RemoveAt(0);
                SceneManager.Unload(runtime, r.UnloadTarget, r.Operation);
                continue;
            }
            if (r.Roots is null)
            {
                // Reading takes this frame's end; activation waits for a later one.
                try
                {
                    r.Roots = SceneReader.Read(r.File, r.Display);
                    r.Operation.progress = 0.9f;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A broken scene must not take the frame loop down with it.
                    queue.RemoveAt(0);
                    string problem = e is ContentException ? e.Message : $"{r.Display}: {e.GetType().Name}: {e.Message}";
                    Log.Error($"SceneManager :: {problem}");
                    ContentErrors.Report(problem);
                    r.Operation.Finish(problem);
                }
                return;
            }
            if (!r.Operation.allowSceneActivation)
                return;
            queue.RemoveAt(0);
            r.Operation.Scene = SceneManager.Activate(runtime, r.Name, r.Roots, r.Mode);
            r.Operation.Finish();
        }
    }
}
