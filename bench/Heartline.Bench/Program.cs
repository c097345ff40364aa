Console.WriteLine("Heartline benchmarks");
