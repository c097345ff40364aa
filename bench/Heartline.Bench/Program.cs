Console.WriteLine("Heartline benchmarks");
Heartline.Bench.TweenBenchmarks.Run();
