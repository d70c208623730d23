Console.WriteLine("CityFare kit server: not built yet.");
