using System.Diagnostics;
using Curbside.Engine;
using Curbside.Engine.Ui;
using Curbside.Game.Content;
using Curbside.Game.Content.Scenes;

namespace Curbside.Bench;

/// <summary>The garage's step from one showroom vehicle to the next, through the frame that shows it; target within 50 ms.</summary>
public sealed class GarageBench : IBench
{
    public string Name => "garage";

    public void Run()
    {
        using var host = new HeadlessHost(0.02f);
        GameContent.Register(host.Runtime);
        var scene = host.Runtime.Scenes.CreateEmpty("bench-garage");
        var root = scene.Create("Panel_Garage");
        root.Add<Panel>();
        var garage = GaragePanelUi.Build(scene, root);
        host.Frame();

        // First round builds each model's meshes once; the second is what a player sees on every later step.
        for (int pass = 0; pass < 2; pass++)
        {
            double worst = 0, total = 0;
            int steps = garage.lowtoHigh.Length;
            for (int i = 0; i < steps; i++)
            {
                var sw = Stopwatch.StartNew();
                garage.ChangeVehicle(true);
                host.Frame();
                double ms = sw.Elapsed.TotalMilliseconds;
                worst = Math.Max(worst, ms);
                total += ms;
            }
            Console.WriteLine($"  showroom switch ({(pass == 0 ? "first round" : "warm")}): mean {total / steps:F2} ms, worst {worst:F2} ms " +
                $"over {steps} vehicles (target 50 ms) {(worst <= 50 ? "ok" : "OVER")}");
        }
    }
}
