using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Desktop.Input;
using Vask.Engine.Desktop.Rendering;
using Vask.Engine.Desktop.UI;
using Vask.Engine.Hosting;
using Vask.Engine.Input;
using Vask.Engine.Physics;
using Vask.Engine.Rendering;
using Vask.Rpg;

namespace Vask.Bench.Scenarios;

/// <summary>
/// The running valley at 1280x720 through the player's camera, grass and props of the start area
/// in view: frame time with the player alone, then with a dozen creatures walking about in front
/// of it, the same with the grass switched off, then with a crowd of 48 (8 of them humanoids);
/// each crowd also against shadows off, uncached, low, and merged unit models.
/// </summary>
public sealed class ViewsScenario : IBenchScenario
{
    private const int Warmup = 90;
    private const int Frames = 300;
    private const int Rounds = 8;
    private const int BlockFrames = 30;

    public string Name => "views";

    public string Description => "the played world through the camera rig, with grass and props: frame ms alone, with 12 creatures in view and without grass, draw calls, bytes per frame";

    public void Run(BenchReport report)
    {
        using var display = RenderScenario.StartDisplayIfNeeded();
        var options = new HostOptions();
        options.ContentAssemblies.Add(RpgContent.Assembly);
        using var host = new DesktopHost(options, new WindowOptions { Title = "Vask bench", Multisample = false, Resizable = false, FixedFrameSeconds = 1.0 / 60.0 });
        DesktopInput.Attach(host.Context);
        DesktopUI.Attach(host.Context);
        var renderer = new SceneRenderer();
        host.Context.Loop.AddRenderer(renderer);
        host.LoadScene("Scenes/Main");
        host.RunFrame();
        _ = Logic.StartNewWorld(BootConfig.I.World.WorldGameObject);
        for (var i = 0; i < 120 && !CameraFollows(); i++)
        {
            host.RunFrame();
        }

        BenchReport.Note("the machine is shared: figures of one run compare with each other; alternating blocks put the same load on both sides");
        Measure(report, host, "alone");
        PriceCameraCasts(report, "views.camera_casts_ms_per_frame");
        AddCreatures(12);
        Measure(report, host, "creatures12");
        report.Metric("views.count", WorldViewer.I.CreatedViews.Count, "views");
        GrassSpawner.Shown = false;
        Measure(report, host, "creatures12_no_grass");
        GrassSpawner.Shown = true;
        PriceCreatureViews(report, host);
        PriceFeatures(report, host, renderer, "creatures12");
        PriceModelDetail(report, host, renderer, "creatures12");
        PriceLook(report, host, renderer);
        PriceGround(report, host, renderer);
        if (Environment.GetEnvironmentVariable("VASK_QUICK") == "1")
        {
            return;
        }

        AddCrowd(36, humanoids: 8);
        Measure(report, host, "crowd48");
        PriceFeatures(report, host, renderer, "crowd48");
        PriceModelDetail(report, host, renderer, "crowd48");
        PriceCameraCastsInTheHollow(report, host);
    }

    /// <summary>
    /// The frame as shipped against the same frame with one thing changed: shadows off, shadow
    /// caching off, unit models merged the other way, high and low shadows, each choice made for the GL in use (scale,
    /// flushes, disc shadows) undone, models drawn in full, never far or never tiny, the ground never coarse, and small repeated things drawn apart. The configurations take turns in short blocks; each keeps its
    /// best block's median and the p95 of all its frames, and the processor time a frame takes over
    /// all threads (software GL's included): on a busy machine that moves less than the wall clock.
    /// </summary>
    private static void PriceFeatures(BenchReport report, DesktopHost host, SceneRenderer renderer, string stage)
    {
        var o = renderer.Options;
        var stats = RenderStats.Of(host.Context);
        var (scale, flush, discs, merged, overlap) = (o.RenderScale, o.FlushEvery, o.DiscShadows, o.MergeModels, o.OverlapFrames);
        var (coarse, far, tiny, coarseGround) = (o.CoarseModelShare, o.FarModelShare, o.TinyModelShare, o.CoarseGroundBeyond);
        (string Name, Action Off, Action On)[] configs =
        [
            ("shipped", () => { }, () => { }),
            ("shadows_off", () => o.Shadows = false, () => o.Shadows = true),
            ("shadows_uncached", () => o.ShadowCaching = false, () => o.ShadowCaching = true),
            // Merged models when the renderer draws parts, parts when it merges.
            ("merge_flipped", () => o.MergeModels = !merged, () => o.MergeModels = merged),
            // Each quality against the one chosen for the GL in use (Low for software).
            ("shadows_high", () => o.ShadowQuality = ShadowQuality.High, o.FollowRendererShadows),
            ("shadows_low", () => o.ShadowQuality = ShadowQuality.Low, o.FollowRendererShadows),
            ("shadows_low_uncached", () => (o.ShadowQuality, o.ShadowCaching) = (ShadowQuality.Low, false), () => { o.FollowRendererShadows(); o.ShadowCaching = true; }),
            ("fades_off", () => o.DistanceFades = false, () => o.DistanceFades = true),
            ("ground_casts", () => o.LeaveOutGentleGround = false, () => o.LeaveOutGentleGround = true),
            ("ground_casts_uncached", () => (o.LeaveOutGentleGround, o.ShadowCaching) = (false, false), () => (o.LeaveOutGentleGround, o.ShadowCaching) = (true, true)),
            // What the renderer chooses for the GL in use, one at a time and all together.
            ("scale_whole", () => o.RenderScale = 1f, () => o.RenderScale = scale),
            ("no_flushes", () => o.FlushEvery = 0, () => o.FlushEvery = flush),
            ("moving_casters_drawn", () => o.DiscShadows = false, () => o.DiscShadows = discs),
            ("none_suited", () => (o.RenderScale, o.FlushEvery, o.DiscShadows, o.MergeModels, o.ShadowQuality, o.OverlapFrames) = (1f, 0, false, false, ShadowQuality.High, false),
                () => { (o.RenderScale, o.FlushEvery, o.DiscShadows, o.MergeModels, o.OverlapFrames) = (scale, flush, discs, merged, overlap); o.FollowRendererShadows(); }),
            ("models_full", () => (o.CoarseModelShare, o.FarModelShare, o.TinyModelShare) = (0f, 0f, 0f),
                () => (o.CoarseModelShare, o.FarModelShare, o.TinyModelShare) = (coarse, far, tiny)),
            ("models_never_far", () => (o.FarModelShare, o.TinyModelShare) = (0f, 0f), () => (o.FarModelShare, o.TinyModelShare) = (far, tiny)),
            ("models_never_tiny", () => o.TinyModelShare = 0f, () => o.TinyModelShare = tiny),
            ("ground_never_coarse", () => o.CoarseGroundBeyond = 0f, () => o.CoarseGroundBeyond = coarseGround),
            ("repeats_apart", () => o.RepeatBatching = false, () => o.RepeatBatching = true),
            ("frames_apart", () => o.OverlapFrames = false, () => o.OverlapFrames = overlap),
            // The shipped set again, last in the round: how much a block's place in the round moves it.
            ("shipped_again", () => { }, () => { }),
        ];
        var redraws = new int[configs.Length];
        var best = new double[configs.Length];
        Array.Fill(best, double.MaxValue);
        var all = configs.Select(_ => new List<double>()).ToArray();
        var calls = new (int Main, int Shadow)[configs.Length];
        var cpu = configs.Select(_ => new List<double>()).ToArray();
        for (var round = 0; round < Rounds; round++)
        {
            for (var k = 0; k < configs.Length; k++)
            {
                configs[k].Off();
                var cpuBefore = 0.0;
                var frame = 0;
                var block = Vask.Bench.Measure.Samples(5, BlockFrames, () =>
                {
                    // The warm-up frames come first: the processor time is taken from the first timed frame on.
                    if (frame++ == 5)
                    {
                        cpuBefore = ProcessCpuMs();
                    }

                    host.RunFrame();
                    redraws[k] += stats.ShadowRedraws;
                });
                cpu[k].Add((ProcessCpuMs() - cpuBefore) / BlockFrames);
                best[k] = Math.Min(best[k], Vask.Bench.Measure.Median(block));
                all[k].AddRange(block);
                calls[k] = (stats.DrawCalls, stats.ShadowDrawCalls);
                configs[k].On();
            }
        }

        for (var k = 0; k < configs.Length; k++)
        {
            var name = configs[k].Name;
            report.Metric($"views.{stage}.{name}.best_block_ms", best[k], "ms");
            report.Metric($"views.{stage}.{name}.frame_ms_p95", Vask.Bench.Measure.Percentile([.. all[k]], 0.95), "ms");
            report.Metric($"views.{stage}.{name}.cpu_ms_per_frame", Vask.Bench.Measure.Median([.. cpu[k]]), "ms");
            report.Metric($"views.{stage}.{name}.draw_calls", calls[k].Main, "calls");
            report.Metric($"views.{stage}.{name}.shadow_draw_calls", calls[k].Shadow, "calls");
            report.Metric($"views.{stage}.{name}.shadow_redraws_per_100_frames", redraws[k] * 100.0 / (Rounds * (BlockFrames + 5)), "redraws");
        }

        // By name: a block added to the round must not shift what each figure compares.
        double Best(string name) => best[Array.FindIndex(configs, c => c.Name == name)];
        List<double> All(string name) => all[Array.FindIndex(configs, c => c.Name == name)];
        report.Metric($"views.{stage}.cost_shadows_ms", Best("shipped") - Best("shadows_off"), "ms");
        report.Metric($"views.{stage}.cost_shadows_uncached_ms", Best("shadows_uncached") - Best("shadows_off"), "ms");
        report.Metric($"views.{stage}.merging_saves_ms", merged ? Best("merge_flipped") - Best("shipped") : Best("shipped") - Best("merge_flipped"), "ms");
        report.Metric($"views.{stage}.cost_shadows_low_ms", Best("shadows_low") - Best("shadows_off"), "ms");
        report.Metric($"views.{stage}.cost_shadows_low_uncached_ms", Best("shadows_low_uncached") - Best("shadows_off"), "ms");
        report.Metric($"views.{stage}.cost_fades_ms", Best("shipped") - Best("fades_off"), "ms");
        report.Metric($"views.{stage}.gentle_ground_left_out_saves_uncached_ms", Best("ground_casts_uncached") - Best("shadows_uncached"), "ms");
        report.Metric($"views.{stage}.render_scale", scale, "share");
        report.Metric($"views.{stage}.scaling_saves_ms", Best("scale_whole") - Best("shipped"), "ms");
        report.Metric($"views.{stage}.flushing_saves_ms", Best("no_flushes") - Best("shipped"), "ms");
        report.Metric($"views.{stage}.disc_shadows_save_ms", Best("moving_casters_drawn") - Best("shipped"), "ms");
        report.Metric($"views.{stage}.suiting_saves_ms", Best("none_suited") - Best("shipped"), "ms");
        report.Metric($"views.{stage}.model_detail_saves_ms", Best("models_full") - Best("shipped"), "ms");
        report.Metric($"views.{stage}.far_models_save_ms", Best("models_never_far") - Best("shipped"), "ms");
        report.Metric($"views.{stage}.tiny_models_save_ms", Best("models_never_tiny") - Best("shipped"), "ms");
        report.Metric($"views.{stage}.coarse_ground_saves_ms", Best("ground_never_coarse") - Best("shipped"), "ms");
        report.Metric($"views.{stage}.repeat_batching_saves_ms", Best("repeats_apart") - Best("shipped"), "ms");
        report.Metric($"views.{stage}.overlap_saves_ms", Best("frames_apart") - Best("shipped"), "ms");
        report.Metric($"views.{stage}.models_full.frame_ms_median", Vask.Bench.Measure.Median([.. All("models_full")]), "ms");
        report.Metric($"views.{stage}.none_suited.frame_ms_median", Vask.Bench.Measure.Median([.. All("none_suited")]), "ms");
        report.Metric($"views.{stage}.shipped.frame_ms_median", Vask.Bench.Measure.Median([.. All("shipped")]), "ms");
    }

    /// <summary>The same casts with the player's back to a wall of the hollow, where they stop short.</summary>
    private static void PriceCameraCastsInTheHollow(BenchReport report, DesktopHost host)
    {
        var area = Array.Find(LightingController.I.Areas, a => a.Type is LightingAreaTypes.ClosedDarkArea or LightingAreaTypes.ClosedLightArea);
        if (area is null)
        {
            return;
        }

        var player = Logic.CurrentWorldState.PlayerUnitState!;
        var low = area.Node.Position - new Vector3(0f, area.Node.LossyScale.Y * 0.2f, 0f);
        if (!Physics.Raycast(low, Vector3.UnitZ, out var wall, 20f) || !Physics.Raycast(wall.Point - (Vector3.UnitZ * 0.7f), -Vector3.UnitY, out var floor, 10f))
        {
            return;
        }

        player.Position = floor.Point;
        player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Logic.WorldController.PlayerUnitController!.Input.LookAxis = -Vector3.UnitZ;
        for (var i = 0; i < 60; i++)
        {
            host.RunFrame();
        }

        PriceCameraCasts(report, "views.camera_casts_in_hollow_ms_per_frame");
    }

    /// <summary>
    /// Creature views shown and hidden in turns of short blocks, each keeping its best block, so
    /// load from other processes falls on both alike.
    /// </summary>
    private static void PriceCreatureViews(BenchReport report, DesktopHost host)
    {
        var best = new[] { double.MaxValue, double.MaxValue };
        for (var round = 0; round < Rounds; round++)
        {
            for (var shown = 0; shown < 2; shown++)
            {
                foreach (var view in WorldViewer.I.CreatedViews.Values)
                {
                    if (view.VisibleObjectState is UnitState unit && !ReferenceEquals(unit, Logic.CurrentWorldState.PlayerUnitState))
                    {
                        view.SceneObject.SetActive(shown == 1);
                    }
                }

                best[shown] = Math.Min(best[shown], Vask.Bench.Measure.Median(Vask.Bench.Measure.Samples(5, BlockFrames, () => host.RunFrame())));
            }
        }

        report.Metric("views.best_block.creatures_hidden_ms", best[0], "ms");
        report.Metric("views.best_block.creatures_shown_ms", best[1], "ms");
        report.Metric("views.cost_of_creature_views_ms", best[1] - best[0], "ms");
    }

    /// <summary>
    /// The sky, the edge pass, the ground's look and the shadows each turned off in turn with the
    /// creatures in view, in rounds of short blocks against all on, each keeping its best block; the
    /// processor time a frame takes over all threads is priced the same way.
    /// </summary>
    private static void PriceLook(BenchReport report, DesktopHost host, SceneRenderer renderer)
    {
        var o = renderer.Options;
        (string Name, Action<bool> Set)[] features =
        [
            ("sky", on => o.Sky = on),
            ("antialiasing", on => o.Antialiasing = on),
            ("ground", on => o.GroundLook = on),
            ("shadows", on => o.Shadows = on),
        ];
        var best = new double[features.Length + 1];
        Array.Fill(best, double.MaxValue);
        var cpu = new List<double>[features.Length + 1];
        for (var k = 0; k < cpu.Length; k++)
        {
            cpu[k] = [];
        }

        for (var round = 0; round < Rounds; round++)
        {
            for (var k = 0; k <= features.Length; k++)
            {
                for (var f = 0; f < features.Length; f++)
                {
                    features[f].Set(f != k - 1);
                }

                var cpuBefore = 0.0;
                var frame = 0;
                best[k] = Math.Min(best[k], Vask.Bench.Measure.Median(Vask.Bench.Measure.Samples(5, BlockFrames, () =>
                {
                    if (frame++ == 5)
                    {
                        cpuBefore = ProcessCpuMs();
                    }

                    host.RunFrame();
                })));
                cpu[k].Add((ProcessCpuMs() - cpuBefore) / BlockFrames);
            }
        }

        foreach (var (_, set) in features)
        {
            set(true);
        }

        report.Metric("views.look.all_on_ms", best[0], "ms");
        for (var f = 0; f < features.Length; f++)
        {
            report.Metric($"views.look.cost_{features[f].Name}_ms", best[0] - best[f + 1], "ms");
            report.Metric($"views.look.cpu_cost_{features[f].Name}_ms", Vask.Bench.Measure.Median([.. cpu[0]]) - Vask.Bench.Measure.Median([.. cpu[f + 1]]), "ms");
        }
    }

    /// <summary>The ground's per-pixel look against its plain vertex colours, and far ground drawn in full against coarse, priced in pairs.</summary>
    private static void PriceGround(BenchReport report, DesktopHost host, SceneRenderer renderer)
    {
        var o = renderer.Options;
        report.Metric("views.ground.cost_ms_median_of_pairs", PricePairs(host, on => o.GroundLook = on), "ms");
        var beyond = o.CoarseGroundBeyond;
        report.Metric("views.ground.coarse_saves_ms_median_of_pairs", PricePairs(host, full => o.CoarseGroundBeyond = full ? 0f : beyond), "ms");
        o.CoarseGroundBeyond = beyond;
    }

    /// <summary>
    /// Models drawn coarse, far and tiny when seen small, against every model drawn in full; and
    /// the tiny meshes alone, against far ones in their place. Priced in pairs.
    /// </summary>
    private static void PriceModelDetail(BenchReport report, DesktopHost host, SceneRenderer renderer, string stage)
    {
        var o = renderer.Options;
        var (coarse, far, tiny) = (o.CoarseModelShare, o.FarModelShare, o.TinyModelShare);
        var saves = PricePairs(host, full => (o.CoarseModelShare, o.FarModelShare, o.TinyModelShare) = full ? (0f, 0f, 0f) : (coarse, far, tiny));
        report.Metric($"views.{stage}.model_detail_saves_ms_median_of_pairs", saves, "ms");
        var tinySaves = PricePairs(host, noTiny => o.TinyModelShare = noTiny ? 0f : tiny);
        (o.CoarseModelShare, o.FarModelShare, o.TinyModelShare) = (coarse, far, tiny);
        report.Metric($"views.{stage}.tiny_models_save_ms_median_of_pairs", tinySaves, "ms");
    }

    /// <summary>
    /// What turning a thing on adds to the frame, in pairs of back-to-back blocks whose order swaps
    /// each round: the median of the pairs' differences, so a load that drifts over the run cancels
    /// out of each pair. The thing is left on.
    /// </summary>
    private static double PricePairs(DesktopHost host, Action<bool> set)
    {
        const int Pairs = 16;
        var differences = new double[Pairs];
        for (var pair = 0; pair < Pairs; pair++)
        {
            var firstOn = pair % 2 == 0;
            set(firstOn);
            var first = Vask.Bench.Measure.Median(Vask.Bench.Measure.Samples(3, BlockFrames, () => host.RunFrame()));
            set(!firstOn);
            var second = Vask.Bench.Measure.Median(Vask.Bench.Measure.Samples(3, BlockFrames, () => host.RunFrame()));
            differences[pair] = firstOn ? first - second : second - first;
        }

        set(true);
        return Vask.Bench.Measure.Median(differences);
    }

    /// <summary>The eye's casts of one frame (focus to shoulder, shoulder to the wanted place), timed alone.</summary>
    private static void PriceCameraCasts(BenchReport report, string metric)
    {
        var rig = WorldViewer.I.CameraController;
        const int Calls = 2000;
        var samples = Vask.Bench.Measure.Samples(2, 15, () =>
        {
            for (var i = 0; i < Calls; i++)
            {
                _ = rig.ProbeEyePath();
            }
        });
        report.Metric(metric, Vask.Bench.Measure.Median(samples) / Calls, "ms");
    }

    private static double ProcessCpuMs()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        return process.TotalProcessorTime.TotalMilliseconds;
    }

    private static bool CameraFollows() => WorldViewer.I is { } viewer && viewer.CameraController?.ObjectView is not null;

    private static void Measure(BenchReport report, DesktopHost host, string stage)
    {
        var samples = Vask.Bench.Measure.Samples(Warmup, Frames, () => host.RunFrame());
        var stats = RenderStats.Of(host.Context);
        report.Metric($"views.{stage}.frame_ms_median", Vask.Bench.Measure.Median(samples), "ms");
        report.Metric($"views.{stage}.frame_ms_p95", Vask.Bench.Measure.Percentile(samples, 0.95), "ms");
        report.Metric($"views.{stage}.draw_calls", stats.DrawCalls, "calls");
        report.Metric($"views.{stage}.shadow_draw_calls", stats.ShadowDrawCalls, "calls");
        report.Metric($"views.{stage}.triangles", stats.Triangles, "tris");
        report.Metric($"views.{stage}.coarse_models", stats.CoarseModels, "models");
        report.Metric($"views.{stage}.far_models", stats.FarModels, "models");
        report.Metric($"views.{stage}.tiny_models", stats.TinyModels, "models");
        report.Metric($"views.{stage}.lone_meshes_small", stats.LesserLoneMeshes, "meshes");
        report.Metric($"views.{stage}.coarse_ground_cells", stats.CoarseGround, "cells");
        var spawners = new List<GrassSpawner>();
        Logic.CurrentWorldGameObject.SceneObject.GetComponentsInChildren(spawners, includeInactive: false);
        report.Metric($"views.{stage}.grass_spawners_out", spawners.Count(g => g.IsSpawned), "spawners");
        report.Metric($"views.{stage}.grass_tufts", spawners.Sum(g => g.Grass.Count), "tufts");
        report.Metric($"views.{stage}.alloc_bytes_per_frame", Vask.Bench.Measure.AllocatedPerCall(120, () => host.RunFrame()), "bytes");
    }

    /// <summary>Rats and spiders in rows 6 to 12 metres ahead of the player; they come for it.</summary>
    private static void AddCreatures(int count)
    {
        string[] kinds = ["Units/Rat", "Units/Spider", "Units/BigRat", "Units/Rat", "Units/BigSpider", "Units/Rat"];
        Place(kinds, count, 6f, 4, 2.5f);
    }

    /// <summary>More creatures of every kind and a few humanoids in wider rows beyond the first dozen.</summary>
    private static void AddCrowd(int creatures, int humanoids)
    {
        string[] kinds = ["Units/Rat", "Units/Spider", "Units/BigRat", "Units/BigSpider"];
        Place(kinds, creatures, 14f, 6, 2.2f);
        Place(["Units/Humanoid"], humanoids, 10f, 4, 3f);
    }

    private static void Place(string[] kinds, int count, float ahead, int perRow, float spacing)
    {
        var world = Logic.CurrentWorldState;
        var player = world.PlayerUnitState!;
        for (var i = 0; i < count; i++)
        {
            var p = player.Position + (player.ForwardAxis * (ahead + (i / perRow * 3f))) + (player.RightAxis * (((i % perRow) - ((perRow - 1) / 2f)) * spacing));
            if (Physics.Raycast(p + new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit, 40f))
            {
                p = hit.Point;
            }

            world.Add(new UnitState(world.NextId, Assets.Load<UnitConfig>(kinds[i % kinds.Length]), p, Quaternion.Identity));
        }
    }
}
