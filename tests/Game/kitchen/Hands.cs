using System.Numerics;
using Tavrin.Platform.Hosting;

namespace Tavrin.Tests.Kitchen;

/// <summary>What a test player does with the game: lets frames pass, taps and drags. Headless, or in the real window.</summary>
interface IHands
{
    void Step(int frames = 1);
    void StepSeconds(float seconds);
    void Click(Vector2 screenPoint);
    void Drag(Vector2 from, Vector2 to, int steps = 10);
}

/// <summary>The headless host's pointer.</summary>
sealed class HostHands : IHands
{
    readonly HeadlessHost host;
    public HostHands(HeadlessHost host) => this.host = host;
    public void Step(int frames = 1) => host.Step(frames);
    public void StepSeconds(float seconds) => host.StepSeconds(seconds);
    public void Click(Vector2 screenPoint) => host.Click(screenPoint);
    public void Drag(Vector2 from, Vector2 to, int steps = 10) => host.Drag(from, to, steps);
}
