Console.WriteLine("Heartline benchmarks");
Heartline.Bench.TweenBenchmarks.Run();
Heartline.Bench.UiBenchmarks.Run();
Heartline.Bench.PhysicsBenchmarks.Run();
Heartline.Bench.AnimationBenchmarks.Run();
Heartline.Bench.SoundBenchmarks.Run();
