Console.WriteLine("zentaro");
