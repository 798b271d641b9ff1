using Terraceworks.Platform.Rendering;
using Xunit;

namespace Terraceworks.Tests.Rendering;

public class WorkerGateTests
{
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(20);

    /// <summary>A job that publishes one step at a time, each once the test lets it (on the gate's thread), and records how far it got.</summary>
    private sealed class Steps
    {
        public int Count;
        public bool Held;
        public bool Fail;
        public readonly SemaphoreSlim Go = new(0);
        public volatile int Published;
        public volatile bool Ended;
    }

    private static WorkerGate<Steps> Gate(bool background)
    {
        WorkerGate<Steps> gate = null;
        gate = new WorkerGate<Steps>("test gate", job =>
        {
            for (int i = 1; i <= job.Count; i++)
            {
                if (job.Held && !job.Go.Wait(Hang)) throw new TimeoutException("never let go");
                job.Published = i;
                gate.Publish(i);
            }
            if (job.Fail) throw new InvalidOperationException("broken job");
            job.Ended = true;
            return job.Count;
        }, background);
        return gate;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_step_is_handed_over_once_published_and_none_past_the_end(bool background)
    {
        using var gate = Gate(background);
        Assert.Equal(background && Environment.ProcessorCount > 1, gate.Background);
        // Held on the gate's thread, the job gets no further than the test lets it.
        var job = new Steps { Count = 4, Held = gate.Background };
        gate.Start(job);
        for (int i = 0; i < job.Count; i++)
        {
            if (job.Held) job.Go.Release();
            Assert.True(gate.WaitFor(i));
            Assert.True(job.Published > i, $"step {i} handed over with {job.Published} published");
        }
        Assert.False(gate.WaitFor(job.Count));
        Assert.True(job.Ended);
        Assert.True(gate.WaitFor(1)); // already there: no wait

        // The next job starts from nothing.
        var next = new Steps { Count = 1 };
        gate.Start(next);
        Assert.False(gate.WaitFor(1));
        Assert.True(gate.WaitFor(0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_job_is_thrown_once_and_has_handed_over_nothing(bool background)
    {
        using var gate = Gate(background);
        gate.Start(new Steps { Count = 3, Fail = true });
        Assert.Equal("broken job", Assert.Throws<InvalidOperationException>(() => gate.WaitFor(5)).Message);
        Assert.False(gate.WaitFor(0)); // taken: not thrown again, and what it published does not count

        gate.Start(new Steps { Count = 3, Fail = true });
        gate.WaitDone();
        Assert.IsType<InvalidOperationException>(gate.TakeFailure()?.SourceException);
        Assert.Null(gate.TakeFailure());

        gate.Start(new Steps { Count = 2 });
        gate.WaitDone();
        gate.ThrowFailure();
        Assert.True(gate.WaitFor(1));
    }

    [Fact]
    public async Task Dispose_lets_a_job_just_handed_over_run_to_its_end()
    {
        // Handed over and at once disposed: the thread may wake to both at the same time, and must
        // still run the job, or whoever waits for it would wait for ever.
        for (int round = 0; round < 20; round++)
        {
            var gate = Gate(background: true);
            var job = new Steps { Count = 3 };
            gate.Start(job);
            gate.Dispose();
            Assert.True(job.Ended, $"round {round}: the job never ran");
            await Task.Run(gate.WaitDone).WaitAsync(Hang); // throws if the job never ends
            Assert.Throws<ObjectDisposedException>(() => gate.Start(new Steps()));
        }
    }

    [Fact]
    public async Task Dispose_waits_for_a_job_under_way()
    {
        var gate = Gate(background: true);
        if (!gate.Background) return; // one core: no thread to wait for
        var job = new Steps { Count = 2, Held = true };
        gate.Start(job);
        job.Go.Release();
        Assert.True(gate.WaitFor(0));
        var disposing = Task.Run(gate.Dispose);
        // Still held at its second step: the thread cannot have ended yet.
        Assert.NotSame(disposing, await Task.WhenAny(disposing, Task.Delay(50)));
        Assert.False(job.Ended);
        job.Go.Release();
        await disposing.WaitAsync(Hang);
        Assert.True(job.Ended);
    }
}
