Console.WriteLine("HexPop");
