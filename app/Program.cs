Console.WriteLine("Digsite");
return 0;
