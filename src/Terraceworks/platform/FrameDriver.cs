namespace Terraceworks.Platform;

/// <summary>
/// One frame: input processors, then Start/Update of every live behaviour in scene order,
/// then routines and tweens, then LateUpdate. Both hosts run frames through here.
/// </summary>
public sealed class FrameDriver
{
    private readonly List<IInputProcessor> m_inputProcessors = new();

    public void AddInputProcessor(IInputProcessor p) { if (p != null && !m_inputProcessors.Contains(p)) m_inputProcessors.Add(p); }
    public void RemoveInputProcessor(IInputProcessor p) => m_inputProcessors.Remove(p);

    /// <summary>The processors that see input before each frame's updates (benchmarks measure them apart).</summary>
    internal IReadOnlyList<IInputProcessor> InputProcessors => m_inputProcessors;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real time (input fed beforehand by the host).</summary>
    public void RunFrame(float deltaSeconds)
    {
        Engine.Clock.BeginFrame(deltaSeconds);

        for (int i = 0; i < m_inputProcessors.Count; i++)
        {
            try { m_inputProcessors[i].ProcessInput(Engine.Input); }
            catch (Exception ex) { Engine.ReportFailure("input", ex); }
        }

        var list = Engine.Scene.UpdatingBehaviours;
        int count = list.Count;
        // The frame runs the behaviours live at its start: ones made during it start next frame.
        var frame = System.Buffers.ArrayPool<Behaviour>.Shared.Rent(Math.Max(1, count));
        list.CopyTo(frame, 0);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var b = frame[i];
                if (!b.isActiveAndEnabled) continue;
                try
                {
                    if (!b.HasStarted) { b.InvokeStart(); if (!b.isActiveAndEnabled) continue; }
                    if ((b.hooks & FrameHooks.Update) != 0) b.InvokeUpdate();
                }
                catch (Exception ex) { Engine.ReportFailure(b.GetType().Name + ".Update", ex); }
            }

            Engine.Routines.Tick();
            Engine.Tweens.Tick(Engine.Clock.DeltaTime, Engine.Clock.UnscaledDeltaTime);
            Engine.SceneLoader.Tick();

            for (int i = 0; i < count; i++)
            {
                var b = frame[i];
                if ((b.hooks & FrameHooks.LateUpdate) == 0 || !b.isActiveAndEnabled || !b.HasStarted) continue;
                try { b.InvokeLateUpdate(); }
                catch (Exception ex) { Engine.ReportFailure(b.GetType().Name + ".LateUpdate", ex); }
            }
        }
        finally
        {
            Array.Clear(frame, 0, count);
            System.Buffers.ArrayPool<Behaviour>.Shared.Return(frame);
        }

        // What the world looks like after this frame, for the desktop to draw.
        try { Engine.Graphics.BuildRenderList(); } catch (Exception ex) { Engine.ReportFailure("RenderList.Build", ex); }
        // The frame's one interface layout, after late update: the next frame's hit tests and this frame's drawing read it.
        // Kept as it is when nothing it reads changed since it was built.
        try { UI.UILayout.Current.EnsureFresh(); } catch (Exception ex) { Engine.ReportFailure("UILayout.Build", ex); }
    }
}
