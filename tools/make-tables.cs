#:project ../src/SkerryDash/SkerryDash.csproj
// Makes the encrypted static tables from their plain sources in the resource folder:
//   dotnet run tools/make-tables.cs [resource folder, default src/SkerryDash/Resources]
// and prints the files it wrote. Commit the sources and the outputs together.

var folder = args.Length > 0 ? args[0] : Path.Combine("src", "SkerryDash", "Resources");
foreach (var path in SkerryDash.Text.TableAuthoring.WriteAll(folder)) Console.WriteLine("wrote " + path);
