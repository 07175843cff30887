using System.Numerics;

namespace Pelloro.Engine.Geometry;

/// <summary>
/// Makes an object sliceable by a plane. <see cref="StartSlice"/> gathers the object's meshes on the main
/// thread, splits them on a worker, and in phase 1 of the next frame turns the object into the negative
/// piece, makes a copy for the positive piece and calls <see cref="OnSliceFinished"/>. The result always
/// arrives in the next frame, however fast the worker is, so a replayed game slices in the same frames.
/// </summary>
public class SliceableBase : Behaviour
{
    private bool _slicing;

    /// <summary>True from <see cref="StartSlice"/> until its result is handed over.</summary>
    public bool IsSlicing => _slicing;

    /// <summary>Starts cutting the object and its children by <paramref name="plane"/> (world space).</summary>
    public void StartSlice(Plane plane)
    {
        SliceData data = PrepareData(plane);
        if (_slicing)
        {
            Log.Warning($"{Name}: a slice is already under way; this one is reported as not sliced");
            MainThread.Post(() => Report(new SliceResult(false, SceneObject, null, data)));
            return;
        }
        _slicing = true;
        Task split = Task.Run(data.Components.Split);
        MainThread.Post(() => Finish(data, split));
    }

    /// <summary>Builds what the slice works on; override to carry data of your own through it.</summary>
    protected virtual SliceData PrepareData(Plane plane) =>
        new(plane, new SliceComponentManager(SceneObject, plane, GetComponentsInChildren<Collider>(true)));

    /// <summary>Called on the main thread with the result, in the frame after <see cref="StartSlice"/>.</summary>
    protected virtual void OnSliceFinished(SliceResult result)
    {
    }

    private void Finish(SliceData data, Task split)
    {
        _slicing = false;
        if (IsDestroyed)
            return;
        SliceResult result;
        try
        {
            split.Wait();
            result = data.Components.Apply(data);
        }
        catch (AggregateException e)
        {
            Log.Exception(e.InnerException ?? e);
            result = new SliceResult(false, SceneObject, null, data);
        }
        Report(result);
    }

    private void Report(SliceResult result)
    {
        if (!IsDestroyed)
            OnSliceFinished(result);
    }
}
