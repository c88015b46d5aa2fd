#version 330
// The rows' blur (BloomRows.fs) along the columns, with the same 17-tap kernel.
uniform sampler2D texture0;
uniform vec2 bloomSize;
out vec4 finalColor;

const float weights[9] = float[9](0.1632286340, 0.1505916727, 0.1180715851, 0.0781884587, 0.0431921110,
    0.0194594595, 0.0068663258, 0.0017531045, 0.0002629657);

void main()
{
    vec2 k = floor(gl_FragCoord.xy);
    vec3 sum = vec3(0.0);
    for (int i = -8; i <= 8; i++)
    {
        float y = clamp(k.y + float(i), 0.0, bloomSize.y - 1.0);
        sum += texture(texture0, vec2(k.x + 0.5, y + 0.5) / bloomSize).rgb * weights[abs(i)];
    }
    finalColor = vec4(sum, 1.0);
}
