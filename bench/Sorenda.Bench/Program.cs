// Prints one fixed line and exits without running any benchmark.
Console.WriteLine("bench");
