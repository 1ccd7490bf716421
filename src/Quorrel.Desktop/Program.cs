Console.WriteLine("Quorrel");
