# The closing line of a `dotnet test` run: the tests passed and failed over all test projects, and the projects
# whose test host crashed or whose run was aborted, which print no result line of their own.
/^Test run for .*\.dll / {
  name = $4; sub(".*/", "", name)
  started[name] = 1
}
/(Passed|Failed)! +- Failed:/ {
  gsub(",", "")
  failed += $4; passed += $6
  reported[$(NF - 1)] = 1
}
/^Test Run Aborted\./ { aborted_runs++ }
END {
  lost = ""; count = 0
  for (name in started) {
    if (!(name in reported)) { lost = lost (count ? ", " : "") name; count++ }
  }
  if (aborted_runs > count) { count = aborted_runs }
  printf "%d passed, %d failed", passed, failed
  if (count > 0) {
    printf ", %d test project%s crashed or aborted%s", count, count == 1 ? "" : "s", lost == "" ? "" : ": " lost
  }
  printf "\n"
}
