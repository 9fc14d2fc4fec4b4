# Run as `sed -u -E -f deploy/redact-log.sed`: takes the access code and players' names out of nginx's error
# lines, which quote the request line, the upstream address and the referrer whole. A leaderboard path becomes
# "/lb/***", a daily score's code "***" and a query "?***", as in the access log; case is ignored, as the
# instances' routes do.
s#(/lb/)[^ "]*#\1***#Ig
s#(/daily/)[^/ "?]+(/[^/ "?]+/scores)#\1***\2#Ig
s#\?[^ "]*#?***#g
