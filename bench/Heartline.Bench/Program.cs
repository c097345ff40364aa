Console.WriteLine("Heartline benchmarks");
Heartline.Bench.PhysicsBenchmarks.Run();
