/*
 * Checks on which frame a routine resumes for each kind of wait, and that it never resumes once it
 * is stopped or its object is destroyed or deactivated. Runner yields one wait chosen by the test
 * and then records how many frames have passed. The test steps a HeadlessHost frame by frame and
 * triggers its case's event just before the step of frame 3 or 5.
 */
using System.Collections;
using Loftwick.Engine.Core;
using Loftwick.Engine.Hosting;
using Loftwick.Engine.Net;
using Loftwick.Engine.Routines;
using Loftwick.Engine.Runtime;

namespace Loftwick.Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public int StartFrame;
        /// <summary>
        /// Stays at -1 unless Body gets past its wait, which is the result the stopped cases
        /// expect.
        /// </summary>
        public int DoneAfter = -1;
        public object? Wait;

        public IEnumerator Body()
        {
            yield return Wait;
            DoneAfter = Time.FrameCount - StartFrame;
        }
    }

    [Theory]
    [InlineData("next-frame", 1)]
    [InlineData("seconds", 30)]         // 0.5 game seconds at 1/60 s
    [InlineData("until-request", 5)]    // the reply lands before frame 5 and is seen in it
    [InlineData("until-condition", 5)]
    [InlineData("other-routine", 30)]   // waits for a 0.5 s routine that was started first
    [InlineData("stop-handle", -1)]
    [InlineData("stop-name", -1)]
    [InlineData("destroyed", -1)]
    [InlineData("deactivated", -1)]
    public void Routines_resume_on_their_wait_and_end_when_stopped_or_their_component_goes(string kind, int expectedFrames)
    {
        var world = new EngineWorld(new WorldOptions { RandomSeed = 1 });
        var host = new HeadlessHost(world);
        var obj = world.CreateObject("R");
        var r = obj.AddComponent<Runner>();
        var request = new WebRequest("GET", "http://127.0.0.1/");
        var flag = false;
        // The stop, destroy and deactivate cases take the default wait of 0.5 seconds, so they
        // would resume at frame 30 if the event at frame 3 had no effect.
        r.Wait = kind switch
        {
            "next-frame" => null,
            "until-request" => request,
            "until-condition" => new WaitUntil(() => flag),
            "other-routine" => r.StartRoutine(Delay(0.5f)),
            _ => new WaitSeconds(0.5f),
        };
        r.StartFrame = world.Time.FrameCount;
        var handle = r.StartRoutine(r.Body());

        for (var frame = 1; frame <= 60; frame++)
        {
            // Both are set before the step, so frame 5 is the first that can see them. The request
            // is completed by hand here.
            if (frame == 5) { request.Complete(200, "ok", null); flag = true; }
            if (frame == 3)
            {
                if (kind == "stop-handle") r.StopRoutine(handle);
                if (kind == "stop-name") r.StopRoutine(nameof(Runner.Body));
                if (kind == "destroyed") world.Destroy(obj);
                if (kind == "deactivated") obj.SetActive(false);
            }
            host.Step();
        }
        // Forty more frames exceed the whole 30-frame wait, so a routine that was only paused by
        // the deactivation would finish here and be noticed.
        if (kind == "deactivated") { obj.SetActive(true); host.StepFrames(40); }

        Assert.Equal(expectedFrames, r.DoneAfter);
        // Holds for both endings: a routine that ran to its end and one that was cut short.
        Assert.False(handle.IsRunning);
    }

    private static IEnumerator Delay(float s)
    {
        yield return new WaitSeconds(s);
    }
}
