#!/usr/bin/env bash
# Two network namespaces joined by a wire with real delay, for the online test:
#   netns.sh up NAME DIR     two namespaces NAMEa (10.213.0.1) and NAMEb (10.213.0.2), each with a tap on a VDE
#                            switch; a wirefilter between the switches delays each way by 50 ms +- 7 ms; nftables in
#                            each drops 5% of the UDP it sends
#   netns.sh down NAME DIR   all of it gone again
# Exits 3 (with the reason) where the machine cannot (not root, no namespaces, no tap device).
set -euo pipefail
cmd=$1 name=$2 dir=$3
if [ "$cmd" = down ]; then
  for p in "$dir"/*.pid; do [ -f "$p" ] && kill "$(cat "$p")" 2>/dev/null || true; done
  ip netns del "${name}a" 2>/dev/null || true
  ip netns del "${name}b" 2>/dev/null || true
  exit 0
fi
[ "$(id -u)" = 0 ] || { echo "not root: network namespaces need root" >&2; exit 3; }
[ -c /dev/net/tun ] || { echo "no /dev/net/tun: no tap devices here" >&2; exit 3; }
for tool in vde_switch wirefilter nft ip; do command -v $tool >/dev/null || { echo "no $tool" >&2; exit 3; }; done
ip netns add "${name}a" 2>/dev/null || { echo "this machine does not allow network namespaces" >&2; exit 3; }
ip netns add "${name}b"
for side in a b; do
  vde_switch -s "$dir/sw$side" -t "${name}t$side" -d -p "$dir/sw$side.pid" >/dev/null
done
for _ in $(seq 50); do [ -S "$dir/swa/ctl" ] && [ -S "$dir/swb/ctl" ] && break; sleep 0.1; done
wirefilter -v "$dir/swa:$dir/swb" -d 50+7 -N --daemon --pidfile "$dir/wire.pid"
n=1
for side in a b; do
  ns="${name}$side" tap="${name}t$side"
  ip link set "$tap" netns "$ns"
  ip -n "$ns" addr add "10.213.0.$n/24" dev "$tap"
  ip -n "$ns" link set "$tap" up
  ip -n "$ns" link set lo up
  ip netns exec "$ns" nft -f - <<NFT
table inet skyloss {
  chain in {
    type filter hook input priority 0;
    meta l4proto udp numgen random mod 100 < 5 drop
  }
}
NFT
  n=$((n + 1))
done
exit 0
