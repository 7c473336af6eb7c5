Console.WriteLine("Zorbex");
