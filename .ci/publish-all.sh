#!/usr/bin/env bash
# Publishes the installable build of every platform (built only: nothing foreign runs here), then starts the
# Linux one the way a user would: from a folder holding only the publish output, with a fresh home folder,
# no .NET SDK or runtime reachable, in the virtual screen. A platform break shows here before any test runs.
set -euo pipefail
cd "$(dirname "$0")/.."

platforms=(win-x64 osx-arm64 osx-x64 linux-x64)
logs=$(mktemp -d)

# One restore for every platform and one build of the libraries, so the four publishes can run side by side
# without writing the same files.
dotnet restore src/App/App.csproj "-p:RuntimeIdentifiers=\"$(IFS=';'; echo "${platforms[*]}")\"" \
  -p:SelfContained=true -p:PublishReadyToRun=true
dotnet build src/App/App.csproj -c Release --no-restore

pids=()
for platform in "${platforms[@]}"; do
  dotnet publish src/App/App.csproj -p:PublishProfile="$platform" --no-restore -p:BuildProjectReferences=false \
    >"$logs/$platform.log" 2>&1 &
  pids+=($!)
done
failed=()
for i in "${!platforms[@]}"; do
  wait "${pids[$i]}" || failed+=("${platforms[$i]}")
done
for platform in "${failed[@]}"; do
  echo "publishing $platform failed:"; cat "$logs/$platform.log"
done
[ ${#failed[@]} -eq 0 ] || exit 1

for platform in "${platforms[@]}"; do
  echo "$platform: $(du -sm "artifacts/publish/$platform" | cut -f1) MB in artifacts/publish/$platform/: $(ls "artifacts/publish/$platform" | tr '\n' ' ')"
done

# A clean machine: only the publish output, an empty home, nothing on PATH, and the SDK's folder hidden
# where a private mount can do it.
clean=$(mktemp -d)
cp -a artifacts/publish/linux-x64 "$clean/app"
mkdir -p "$clean/home" "$clean/nothing" "$clean/shots"
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
hide=()
if unshare -m true 2>/dev/null; then
  hide=(unshare -m sh -c "mount --bind '$clean/nothing' '$dotnet_root' && exec \"\$@\"" hide)
fi

start_clean() {
  xvfb-run -a -s "-screen 0 1280x1024x24" "${hide[@]}" sh -c \
    'cd "$0/app" && exec env -i DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" HOME="$0/home" PATH="$0/nothing" "$@"' \
    "$clean" "$@"
}

# The first frame, by the app's own clock.
start_clean USDTSELLER_REPORT_TIMINGS=1 ./UsdtSeller --screenshot "$clean/shots/first.png" --after 4 >"$clean/first.log" 2>&1 \
  || { echo "the published Linux build failed to start:"; cat "$clean/first.log"; exit 1; }
grep -m1 '^\[timings\] frame 1 drawn' "$clean/first.log" \
  || { echo "the published Linux build drew no frame:"; cat "$clean/first.log"; exit 1; }
[ -s "$clean/shots/first.png" ] || { echo "the published Linux build saved no screenshot"; exit 1; }

# The sign-up screen, in the window, with a second fresh data folder of the default place.
rm -rf "$clean/home"; mkdir -p "$clean/home"
cp .ci/published-signup.flow "$clean/app/"
start_clean ./UsdtSeller --flow published-signup.flow --screenshots "$clean/shots" >"$clean/flow.log" 2>&1 \
  || { echo "the published Linux build did not reach the sign-up screen:"; cat "$clean/flow.log"; exit 1; }
[ -s "$clean/shots/signup.png" ] || { echo "the published Linux build saved no sign-up screenshot"; exit 1; }
echo "the published Linux build drew its first frame and the sign-up screen (screenshots in $clean/shots)"
